using Overtime.Platform.Audio;

namespace Overtime.Audio;

/// <summary>
/// One sound source: a clip with its volume, pitch and looping. Made by <see cref="AudioOut.CreateVoice"/>;
/// call <see cref="Release"/> when its owner goes away.
/// </summary>
public sealed class AudioVoice
{
    private enum State : byte
    {
        Stopped,
        Waiting,
        Playing,
    }

    private readonly AudioOut _owner;
    private ClipInfo _clip;
    private string _clipName;
    private State _state;
    private bool _pausedByCaller;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private float _delayLeft;
    private float _position;
    private int _channel;
    private int _channelClip;
    private bool _channelLoops;
    private bool _channelRunning;
    private SoundPlacement _placement = SoundPlacement.Flat;
    private SoundGroup _group;

    internal AudioVoice(AudioOut owner, string clipName)
    {
        _owner = owner;
        _clipName = clipName;
        _clip = owner.Resolve(clipName);
    }

    /// <summary>The clip's name as given; an unknown name plays the fallback click.</summary>
    public string Clip
    {
        get => _clipName;
        set
        {
            if (string.Equals(value, _clipName, StringComparison.Ordinal))
            {
                return;
            }

            Stop();
            _clipName = value;
            _clip = _owner.Resolve(value);
        }
    }

    /// <summary>Length of the clip being played, in seconds at pitch 1.</summary>
    public float Length => _clip.Seconds;

    /// <summary>0..1; values outside are held at the nearest end.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>Playback speed: 1 is normal, 0.5 an octave down; kept within -3..3, played at no less than 0.01.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
            if (_channel != 0)
            {
                _owner.Device.SetPitch(_channel, DevicePitch);
            }
        }
    }

    public bool Loop { get; set; }

    /// <summary>The share of each ear and the reverb; flat until set.</summary>
    public SoundPlacement Placement
    {
        get => _placement;
        set
        {
            _placement = value;
            PushPlacement();
        }
    }

    public SoundGroup Group
    {
        get => _group;
        set
        {
            _group = value;
            PushPlacement();
        }
    }

    public bool Muted
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVolume();
        }
    }

    /// <summary>True from Play (or a delayed Play) until the clip ends or Stop; a paused voice is not playing.</summary>
    public bool IsPlaying => _state != State.Stopped && !_pausedByCaller;

    public bool IsPaused => _state != State.Stopped && _pausedByCaller;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _position;

    private float DevicePitch => MathF.Max(0.01f, _pitch);

    public void Play() => Start(0f);

    /// <summary>Starts after `delaySamples` samples at <see cref="AudioOut.DelaySampleRate"/>.</summary>
    public void PlayAfterSamples(long delaySamples) => Start(MathF.Max(0, delaySamples) / (float)AudioOut.DelaySampleRate);

    public void Pause()
    {
        if (_state == State.Stopped || _pausedByCaller)
        {
            return;
        }

        _pausedByCaller = true;
        if (_channelRunning)
        {
            _owner.Device.Pause(_channel);
        }
    }

    public void Resume()
    {
        if (!_pausedByCaller)
        {
            return;
        }

        _pausedByCaller = false;
        if (_channelRunning && !_owner.Paused)
        {
            _owner.Device.Resume(_channel);
        }
    }

    public void Stop()
    {
        if (_channelRunning)
        {
            _owner.Device.Stop(_channel);
        }

        _channelRunning = false;
        _state = State.Stopped;
        _pausedByCaller = false;
        _position = 0f;
        _delayLeft = 0f;
    }

    /// <summary>Stops the voice and frees what the device holds for it; the voice is not updated again.</summary>
    public void Release()
    {
        Stop();
        CloseChannel();
        _owner.Forget(this);
    }

    internal void CloseChannel()
    {
        if (_channel != 0 && !_owner.Disposed)
        {
            _owner.Device.CloseChannel(_channel);
        }

        _channel = 0;
        _channelRunning = false;
    }

    internal void OnGlobalPause(bool paused)
    {
        if (!_channelRunning || _pausedByCaller)
        {
            return;
        }

        if (paused)
        {
            _owner.Device.Pause(_channel);
        }
        else
        {
            _owner.Device.Resume(_channel);
        }
    }

    internal void Step(float dt)
    {
        if (_state == State.Stopped || _pausedByCaller)
        {
            return;
        }

        if (_state == State.Waiting)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }

            // The part of the frame after the delay ran out already counts as playing time.
            dt = -_delayLeft;
            _delayLeft = 0f;
            _state = State.Playing;
            StartChannel();
        }

        _position += dt * MathF.Max(0f, _pitch);
        float length = _clip.Seconds;
        if (_position < length)
        {
            return;
        }

        if (!Loop)
        {
            Stop();
            return;
        }

        _position = length > 0f ? _position % length : 0f;

        // A streamed channel loops by itself; a one-shot channel that was switched to looping starts over.
        if (!_channelLoops)
        {
            StartChannel();
        }
    }

    private void Start(float delaySeconds)
    {
        Stop();
        _position = 0f;
        if (delaySeconds > 0f)
        {
            _state = State.Waiting;
            _delayLeft = delaySeconds;
            return;
        }

        _state = State.Playing;
        StartChannel();
    }

    private void StartChannel()
    {
        int handle = _owner.ClipHandle(_clip);

        // Only clips made for looping stream and loop by themselves; any other clip is restarted at its end.
        bool loops = Loop && _clip.Loops;
        if (_channel != 0 && (_channelClip != handle || _channelLoops != loops))
        {
            CloseChannel();
        }

        var device = _owner.Device;
        if (_channel == 0)
        {
            _channel = device.OpenChannel(handle, loops);
            _channelClip = handle;
            _channelLoops = loops;
        }

        device.SetPitch(_channel, DevicePitch);
        PushVolume();
        PushPlacement();
        device.Start(_channel);
        _channelRunning = true;
        if (_owner.Paused)
        {
            device.Pause(_channel);
        }
    }

    private void PushPlacement()
    {
        if (_channel != 0)
        {
            _owner.Device.SetPlacement(_channel, _placement, _group);
        }
    }

    private void PushVolume()
    {
        if (_channel != 0)
        {
            _owner.Device.SetVolume(_channel, _mute ? 0f : _volume);
        }
    }
}

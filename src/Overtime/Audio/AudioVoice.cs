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

    private readonly AudioOut owner;
    private ClipInfo clip;
    private string clipName;
    private State state;
    private bool pausedByCaller;
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;
    private float delayLeft;
    private float position;
    private int channel;
    private int channelClip;
    private bool channelLoops;
    private bool channelRunning;
    private SoundPlacement placement = SoundPlacement.Flat;
    private SoundGroup group;

    internal AudioVoice(AudioOut owner, string clipName)
    {
        this.owner = owner;
        this.clipName = clipName;
        clip = owner.Resolve(clipName);
    }

    /// <summary>The clip's name as given; an unknown name plays the fallback click.</summary>
    public string Clip
    {
        get => clipName;
        set
        {
            if (string.Equals(value, clipName, StringComparison.Ordinal))
            {
                return;
            }

            Stop();
            clipName = value;
            clip = owner.Resolve(value);
        }
    }

    /// <summary>Length of the clip being played, in seconds at pitch 1.</summary>
    public float Length => clip.Seconds;

    /// <summary>0..1; values outside are held at the nearest end.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>Playback speed: 1 is normal, 0.5 an octave down; kept within -3..3, played at no less than 0.01.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
            if (channel != 0)
            {
                owner.Device.SetPitch(channel, DevicePitch);
            }
        }
    }

    public bool Loop { get; set; }

    /// <summary>The share of each ear and the reverb; flat until set.</summary>
    public SoundPlacement Placement
    {
        get => placement;
        set
        {
            placement = value;
            PushPlacement();
        }
    }

    public SoundGroup Group
    {
        get => group;
        set
        {
            group = value;
            PushPlacement();
        }
    }

    public bool Muted
    {
        get => mute;
        set
        {
            mute = value;
            PushVolume();
        }
    }

    /// <summary>True from Play (or a delayed Play) until the clip ends or Stop; a paused voice is not playing.</summary>
    public bool IsPlaying => state != State.Stopped && !pausedByCaller;

    public bool IsPaused => state != State.Stopped && pausedByCaller;

    /// <summary>Seconds into the clip.</summary>
    public float Time => position;

    private float DevicePitch => MathF.Max(0.01f, pitch);

    public void Play() => Start(0f);

    /// <summary>Starts after `delaySamples` samples at <see cref="AudioOut.DelaySampleRate"/>.</summary>
    public void PlayAfterSamples(long delaySamples) => Start(MathF.Max(0, delaySamples) / (float)AudioOut.DelaySampleRate);

    public void Pause()
    {
        if (state == State.Stopped || pausedByCaller)
        {
            return;
        }

        pausedByCaller = true;
        if (channelRunning)
        {
            owner.Device.Pause(channel);
        }
    }

    public void Resume()
    {
        if (!pausedByCaller)
        {
            return;
        }

        pausedByCaller = false;
        if (channelRunning && !owner.Paused)
        {
            owner.Device.Resume(channel);
        }
    }

    public void Stop()
    {
        if (channelRunning)
        {
            owner.Device.Stop(channel);
        }

        channelRunning = false;
        state = State.Stopped;
        pausedByCaller = false;
        position = 0f;
        delayLeft = 0f;
    }

    /// <summary>Stops the voice and frees what the device holds for it; the voice is not updated again.</summary>
    public void Release()
    {
        Stop();
        CloseChannel();
        owner.Forget(this);
    }

    internal void CloseChannel()
    {
        if (channel != 0 && !owner.Disposed)
        {
            owner.Device.CloseChannel(channel);
        }

        channel = 0;
        channelRunning = false;
    }

    internal void OnGlobalPause(bool paused)
    {
        if (!channelRunning || pausedByCaller)
        {
            return;
        }

        if (paused)
        {
            owner.Device.Pause(channel);
        }
        else
        {
            owner.Device.Resume(channel);
        }
    }

    internal void Step(float dt)
    {
        if (state == State.Stopped || pausedByCaller)
        {
            return;
        }

        if (state == State.Waiting)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }

            // The part of the frame after the delay ran out already counts as playing time.
            dt = -delayLeft;
            delayLeft = 0f;
            state = State.Playing;
            StartChannel();
        }

        position += dt * MathF.Max(0f, pitch);
        float length = clip.Seconds;
        if (position < length)
        {
            return;
        }

        if (!Loop)
        {
            Stop();
            return;
        }

        position = length > 0f ? position % length : 0f;

        // A streamed channel loops by itself; a one-shot channel that was switched to looping starts over.
        if (!channelLoops)
        {
            StartChannel();
        }
    }

    private void Start(float delaySeconds)
    {
        Stop();
        position = 0f;
        if (delaySeconds > 0f)
        {
            state = State.Waiting;
            delayLeft = delaySeconds;
            return;
        }

        state = State.Playing;
        StartChannel();
    }

    private void StartChannel()
    {
        int handle = owner.ClipHandle(clip);

        // Only clips made for looping stream and loop by themselves; any other clip is restarted at its end.
        bool loops = Loop && clip.Loops;
        if (channel != 0 && (channelClip != handle || channelLoops != loops))
        {
            CloseChannel();
        }

        var device = owner.Device;
        if (channel == 0)
        {
            channel = device.OpenChannel(handle, loops);
            channelClip = handle;
            channelLoops = loops;
        }

        device.SetPitch(channel, DevicePitch);
        PushVolume();
        PushPlacement();
        device.Start(channel);
        channelRunning = true;
        if (owner.Paused)
        {
            device.Pause(channel);
        }
    }

    private void PushPlacement()
    {
        if (channel != 0)
        {
            owner.Device.SetPlacement(channel, placement, group);
        }
    }

    private void PushVolume()
    {
        if (channel != 0)
        {
            owner.Device.SetVolume(channel, mute ? 0f : volume);
        }
    }
}

using Overtime.Platform.Audio;

namespace Overtime.Audio;

/// <summary>
/// The game's sound output: voices that play synthesised clips by name. Playback state and timing are kept
/// here from the frame time the caller passes to <see cref="Advance"/>, not read back from the device, so the
/// same calls give the same <see cref="AudioVoice.IsPlaying"/> with real speakers, a missing device or in tests.
/// </summary>
public sealed class AudioOut : IDisposable
{
    /// <summary>Delays given in samples count at this rate, whatever the clip's own rate.</summary>
    public const int DelaySampleRate = 44100;

    private const int OneShotVoices = 16;

    private readonly IAudioDevice _device;
    private readonly Action<string>? _log;
    private readonly Dictionary<string, int> _clipHandles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly List<AudioVoice> _voices = [];
    private readonly AudioVoice[] _oneShots = new AudioVoice[OneShotVoices];
    private int _nextOneShot;
    private float _masterVolume = 1f;
    private bool _paused;
    private bool _disposed;

    public AudioOut(IAudioDevice device, Action<string>? log = null)
    {
        _device = device;
        _log = log;
        IsSilent = !device.IsReady;
        if (IsSilent)
        {
            log?.Invoke("Audio: no output device, sound is off.");
        }

        device.SetMasterVolume(_masterVolume);
    }

    /// <summary>
    /// Opens the default output through the game's mixer, or a silent one (said once through `log`) when there is
    /// none. With a recorder, the mix is also written to it, sound card or not.
    /// </summary>
    public static AudioOut Open(Action<string>? log = null, WavRecorder? recorder = null, bool soundCard = true)
    {
        var output = soundCard ? RaylibStreamOutput.TryOpen() : null;
        if (output is null && recorder is not null)
        {
            log?.Invoke("Audio: no output device, recording only.");
        }
        IAudioDevice device = output is null && recorder is null ? new SilentAudioDevice() : new MixingAudioDevice(output, recorder);
        return new AudioOut(device, log);
    }

    public bool IsSilent { get; }

    /// <summary>0..1, applied on top of every voice's own volume.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _device.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Pauses every voice together (the pause menu); voices started meanwhile wait too.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
            {
                return;
            }

            _paused = value;
            for (int i = 0; i < _voices.Count; i++)
            {
                _voices[i].OnGlobalPause(value);
            }
        }
    }

    internal IAudioDevice Device => _device;

    /// <summary>Sets a mixer group's volume under the master.</summary>
    public void SetGroupVolume(SoundGroup group, float volume) => _device.SetGroupVolume(group, volume);

    /// <summary>The room the mix sounds in.</summary>
    public void SetReverb(ReverbSettings reverb) => _device.SetReverb(reverb);

    /// <summary>Both ears the same mix.</summary>
    public void SetMono(bool mono) => _device.SetMono(mono);

    internal bool Disposed => _disposed;

    public AudioVoice CreateVoice(string clip, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        var voice = new AudioVoice(this, clip) { Volume = volume, Pitch = pitch, Loop = loop };
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Fire and forget, on a small pool of voices; the oldest is cut when all are busy.</summary>
    public void PlayOnce(string clip, float volume = 1f, float pitch = 1f)
    {
        int index = -1;
        for (int i = 0; i < OneShotVoices; i++)
        {
            int k = (_nextOneShot + i) % OneShotVoices;
            if (_oneShots[k] is null || !_oneShots[k].IsPlaying)
            {
                index = k;
                break;
            }
        }

        if (index < 0)
        {
            index = _nextOneShot;
        }

        _nextOneShot = (index + 1) % OneShotVoices;
        var voice = _oneShots[index] ??= CreateVoice(clip);
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Pitch = pitch;
        voice.Loop = false;
        voice.Play();
    }

    public void StopAll()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            _voices[i].Stop();
        }
    }

    /// <summary>Synthesises and loads every known clip now, so no clip is made in the middle of play.</summary>
    public void Preload()
    {
        var all = SoundLibrary.All;
        if (!IsSilent)
        {
            // Synthesis is pure, so it runs on all cores; the device is then fed on this thread.
            var made = new float[all.Count][];
            Parallel.For(0, all.Count, i =>
            {
                if (!_clipHandles.ContainsKey(all[i].Name))
                {
                    made[i] = SoundLibrary.Synthesize(all[i].Name);
                }
            });
            for (int i = 0; i < all.Count; i++)
            {
                if (made[i] is not null)
                {
                    _clipHandles.Add(all[i].Name, _device.LoadClip(all[i].Name, made[i], Dsp.SampleRate, all[i].Loops));
                }
            }

            return;
        }

        foreach (var info in all)
        {
            _ = ClipHandle(info);
        }
    }

    /// <summary>Advances every voice by the real (unscaled) frame time, then mixes that time of sound.</summary>
    public void Advance(float unscaledDeltaSeconds)
    {
        StepVoices(unscaledDeltaSeconds);
        Mix(unscaledDeltaSeconds);
    }

    /// <summary>The first half of <see cref="Advance"/>: voices' timing, delays and ends.</summary>
    public void StepVoices(float unscaledDeltaSeconds)
    {
        float dt = Seconds(unscaledDeltaSeconds);
        if (!_paused)
        {
            for (int i = 0; i < _voices.Count; i++)
            {
                _voices[i].Step(dt);
            }
        }
    }

    /// <summary>The second half of <see cref="Advance"/>: the frame's sound, mixed and handed on.</summary>
    public void Mix(float unscaledDeltaSeconds)
    {
        _device.Render(Seconds(unscaledDeltaSeconds));
        _device.FeedStreams();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            _voices[i].CloseChannel();
        }

        _voices.Clear();
        _disposed = true;
        _device.Dispose();
    }

    private static float Seconds(float dt) => float.IsFinite(dt) ? MathF.Max(0f, dt) : 0f;

    internal void Forget(AudioVoice voice) => _voices.Remove(voice);

    /// <summary>The clip for a name; unknown names play the fallback and are reported once each.</summary>
    internal ClipInfo Resolve(string? name)
    {
        if (name is not null && SoundLibrary.TryGet(name, out var info))
        {
            return info;
        }

        string shown = name ?? "(none)";
        if (_reportedUnknown.Add(shown))
        {
            _log?.Invoke($"Audio: unknown sound clip '{shown}', playing {SoundLibrary.Fallback} instead.");
        }

        SoundLibrary.TryGet(SoundLibrary.Fallback, out var fallback);
        return fallback;
    }

    internal int ClipHandle(ClipInfo info)
    {
        if (!_clipHandles.TryGetValue(info.Name, out int handle))
        {
            // Without a device nothing is synthesised: the clip's length is all the timing needs.
            handle = IsSilent
                ? _device.LoadClip(info.Name, ReadOnlySpan<float>.Empty, Dsp.SampleRate, info.Loops)
                : _device.LoadClip(info.Name, SoundLibrary.Synthesize(info.Name), Dsp.SampleRate, info.Loops);
            _clipHandles.Add(info.Name, handle);
        }

        return handle;
    }
}

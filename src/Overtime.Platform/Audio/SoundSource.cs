using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Audio;

/// <summary>
/// A sound on a scene object. Playback advances in real (unscaled) time, so a paused game still hears its menu,
/// and stands still while the listener is paused. Deactivating the object stops the sound.
/// </summary>
public sealed class SoundSource : Component, IEngineFrameHandler
{
    /// <summary>The rate the delayed-play sample count is measured in, whatever the clip's own rate.</summary>
    public const int DelaySampleRate = SoundClips.DefaultSampleRate;

    private float _volume = 1f;
    private float _pitch = 1f;
    private float _playbackTime;
    private double _delay;
    private SoundMixer? _mixer;

    /// <summary>The clip's name in the <see cref="SoundClips"/> registry.</summary>
    public string Clip = "";

    public bool Loop;

    /// <summary>A muted source keeps playing silently.</summary>
    public bool Mute;

    /// <summary>Plays each time the source becomes live (first activation and every reactivation).</summary>
    public bool PlayOnStart;

    /// <summary>The mixer group; unset, the clip's own (music, ambience, voices or effects).</summary>
    public SoundGroup? Group;

    /// <summary>Whether it sounds from its place in the world; unset, as its clip does (music and clicks are flat).</summary>
    public bool? Positional;

    /// <summary>Within this many units the sound is at full volume.</summary>
    public float NearDistance = 2f;

    /// <summary>From this many units on it is not heard.</summary>
    public float FarDistance = 30f;

    /// <summary>The object the sound plays from, followed while it moves; unset, the source's own object.</summary>
    public SceneObject? At;

    private float _level = 1f;
    private float _muffle;
    private int _blockedRays;

    /// <summary>0..1; any value written is kept within that range.</summary>
    [SceneField]
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, -3..3; playback advances at its magnitude.</summary>
    [SceneField]
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    /// <summary>A gain under the volume that sound logic sets at run time (the chase music's intensity), 0..1.</summary>
    public float Level
    {
        get => _level;
        set => _level = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0..1: how far the sound is dulled by a low-pass, whatever lies between.</summary>
    public float Muffle
    {
        get => _muffle;
        set => _muffle = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public SoundGroup EffectiveGroup => Group ?? ClipInfo.Group;

    public bool IsPositional => Positional ?? ClipInfo.Positional;

    /// <summary>Where the sound comes from.</summary>
    public Vector3 Position => (At.IsPresent() ? At! : Owner).Transform.Position;

    /// <summary>0 for a clear path to the listener, 1 for a wall between; eased as the rays come in.</summary>
    public float Occlusion { get; internal set; }

    internal float OcclusionTarget { get; private set; }

    internal int RayPhase { get; private set; }

    /// <summary>The ears' share of the sound, worked out by the sound scape each frame.</summary>
    public SoundPlacement Placement { get; internal set; } = SoundPlacement.Flat;

    /// <summary>True from Play until Stop or the clip's end, including a delay before it sounds. False while paused.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True between Pause and UnPause (or Play/Stop).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime
    {
        get => _playbackTime;
        set => _playbackTime = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, ClipInfo.Length);
    }

    /// <summary>Real seconds left before a delayed play starts sounding.</summary>
    public float DelayRemaining => (float)_delay;

    /// <summary>Counts plays, so the app can tell a restart from a sound that keeps playing.</summary>
    public int PlayCount { get; private set; }

    /// <summary>True while the clip is actually sounding: playing, past its delay and not muted.</summary>
    public bool IsAudible => IsPlaying && _delay <= 0 && !Mute;

    public SoundClip ClipInfo => Mixer.Clips.Get(Clip);

    public int SampleRate => ClipInfo.SampleRate;

    /// <summary>The clip's length in seconds.</summary>
    public float Length => ClipInfo.Length;

    /// <summary>The engine's mixer (only once the source is on an object).</summary>
    public SoundMixer Mixer => _mixer ??= Engine.Audio;

    /// <summary>Starts the clip from the beginning, at once.</summary>
    public void Play() => Start(0);

    /// <summary>Starts the clip from the beginning after a delay in real seconds.</summary>
    public void PlayDelayed(float seconds) => Start(float.IsNaN(seconds) || seconds < 0f ? 0 : seconds);

    /// <summary>Starts the clip after a delay counted in samples at <see cref="DelaySampleRate"/> per second.</summary>
    public void PlayDelayedSamples(ulong samples) => Start((double)samples / DelaySampleRate);

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _delay = 0;
        _playbackTime = 0f;
    }

    void IEngineFrameHandler.OnEngineFrame()
    {
        if (!IsPlaying || Engine.Platform.AudioPaused)
        {
            return;
        }
        double step = Time.UnscaledDeltaTime;
        if (_delay > 0)
        {
            _delay -= step;
            if (_delay > 0)
            {
                return;
            }
            step = -_delay;
            _delay = 0;
        }
        Advance(step * Math.Abs(_pitch));
    }

    protected override void OnEnabled()
    {
        Mixer.Add(this);
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected override void OnDisabled()
    {
        Stop();
        _mixer?.Remove(this);
    }

    /// <summary>Keeps the last few rays' answers; the wall is as thick as the share of them that were blocked.</summary>
    internal void RecordRay(bool blocked, int raysKept)
    {
        int bit = 1 << RayPhase;
        _blockedRays = blocked ? _blockedRays | bit : _blockedRays & ~bit;
        OcclusionTarget = (float)System.Numerics.BitOperations.PopCount((uint)_blockedRays) / raysKept;
        RayPhase = (RayPhase + 1) % raysKept;
    }

    private void Start(double delaySeconds)
    {
        _playbackTime = 0f;
        _delay = delaySeconds;
        IsPaused = false;
        IsPlaying = true;
        PlayCount++;
    }

    private void Advance(double seconds)
    {
        float length = ClipInfo.Length;
        double t = _playbackTime + seconds;
        if (t < length)
        {
            _playbackTime = (float)t;
            return;
        }
        if (Loop && length > 0f)
        {
            _playbackTime = (float)(t % length);
            return;
        }
        Stop();
    }
}

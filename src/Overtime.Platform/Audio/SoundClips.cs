namespace Overtime.Platform.Audio;

/// <summary>
/// What the mixer knows about a clip: its length and sample rate, the group it plays in and whether it sounds
/// from a place in the world (a source may say otherwise in scene data).
/// </summary>
public readonly record struct SoundClip(string Name, float Length, int SampleRate, SoundGroup Group = SoundGroup.Effects, bool Positional = false)
{
    /// <summary>The clip's length in samples.</summary>
    public long SampleCount => (long)((double)Length * SampleRate);
}

/// <summary>
/// Clip lengths and sample rates by name. The desktop app registers the clips it can play; a name that was
/// never registered gets the default length and rate, so headless runs still end non-looping sounds.
/// </summary>
public sealed class SoundClips
{
    public const int DefaultSampleRate = 44100;

    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    private float _defaultLength = 1f;

    /// <summary>Length in seconds of clips nobody registered.</summary>
    public float DefaultLength
    {
        get => _defaultLength;
        set => _defaultLength = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    public int Count => _clips.Count;

    public void Register(string name, float lengthSeconds, int sampleRate = DefaultSampleRate) =>
        Register(name, lengthSeconds, sampleRate, SoundGroup.Effects, positional: false);

    public void Register(string name, float lengthSeconds, int sampleRate, SoundGroup group, bool positional)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (float.IsNaN(lengthSeconds) || lengthSeconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, "A clip length is zero or more seconds.");
        }
        _clips[name] = new SoundClip(name, lengthSeconds, sampleRate, group, positional);
    }

    public bool Contains(string name) => _clips.ContainsKey(name);

    /// <summary>The registered clip, or one of the default length and rate.</summary>
    public SoundClip Get(string name) =>
        _clips.TryGetValue(name, out var clip) ? clip : new SoundClip(name, _defaultLength, DefaultSampleRate);
}

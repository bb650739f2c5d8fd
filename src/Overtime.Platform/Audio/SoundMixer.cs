using Overtime.Platform.Core;

namespace Overtime.Platform.Audio;

/// <summary>
/// The engine's sound sources and clip registry. The desktop app walks <see cref="Sources"/> each frame and plays
/// what is audible; the master volume and pause-all live in <see cref="PlatformState"/>.
/// </summary>
public sealed class SoundMixer
{
    private readonly List<SoundSource> _sources = [];
    private readonly float[] _groupVolumes = [1f, 1f, 1f, 1f];

    internal SoundMixer(Engine engine) => Platform = engine.Platform;

    public SoundClips Clips { get; } = new();

    /// <summary>The listener, the rooms and the walls between sources and the ears.</summary>
    public SoundScape Scape { get; } = new();

    /// <summary>The listener state (master volume, pause-all).</summary>
    public PlatformState Platform { get; }

    /// <summary>Live sources, in the order they became live.</summary>
    public IReadOnlyList<SoundSource> Sources => _sources;

    /// <summary>True while every source is held by the pause menu.</summary>
    public bool Paused => Platform.AudioPaused;

    /// <summary>A group's volume under the master, 0..1 (1 until set).</summary>
    public float GroupVolume(SoundGroup group) => _groupVolumes[Index(group)];

    /// <summary>Sets a group's volume under the master; kept within 0..1.</summary>
    public void SetGroupVolume(SoundGroup group, float volume) =>
        _groupVolumes[Index(group)] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Works out every source's placement for this frame; the app calls it after the engine's frame.</summary>
    public void UpdateScape(Scene scene, float unscaledDeltaSeconds) => Scape.Update(scene, _sources, unscaledDeltaSeconds);

    public void PauseAll() => Platform.AudioPaused = true;

    public void UnPauseAll() => Platform.AudioPaused = false;

    /// <summary>The volume the app should play a source at: its own volume times the master, 0 when muted or paused.</summary>
    public float EffectiveVolume(SoundSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.IsAudible && !Platform.AudioPaused ? source.Volume * Platform.MasterVolume : 0f;
    }

    private static int Index(SoundGroup group) =>
        (uint)group < 4u ? (int)group : throw new ArgumentOutOfRangeException(nameof(group), group, "Not a mixer group.");

    internal void Add(SoundSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Remove(SoundSource source) => _sources.Remove(source);
}

/// <summary>The engine's mixer, its one way in.</summary>
public static class EngineAudio
{
    extension(Engine engine)
    {
        /// <summary>The engine's sound sources and clips.</summary>
        public SoundMixer Audio => engine.Services.Get(static e => new SoundMixer(e));
    }
}

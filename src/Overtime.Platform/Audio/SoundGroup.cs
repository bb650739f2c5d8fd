namespace Overtime.Platform.Audio;

/// <summary>The mixer's groups under the master; each has its own volume.</summary>
public enum SoundGroup
{
    Effects,
    Music,
    Voices,
    Ambience,
}

using Overtime.Platform.Audio;

namespace Overtime.Audio;

/// <summary>
/// The output that <see cref="AudioOut"/> drives. It only mirrors commands: timing, looping state and volume
/// rules live in <see cref="AudioOut"/>, so the game behaves the same with a real device or none.
/// </summary>
public interface IAudioDevice : IDisposable
{
    bool IsReady { get; }

    /// <summary>Makes a clip playable; `streamed` clips are the ones that loop. Returns a clip handle.</summary>
    int LoadClip(string name, ReadOnlySpan<float> samples, int sampleRate, bool streamed);

    /// <summary>A channel plays one clip at a time, from its start. Returns a channel handle.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "C# only; the device verbs are the plain words.")]
    int OpenChannel(int clip, bool loop);

    void CloseChannel(int channel);

    void Start(int channel);

    void Pause(int channel);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "C# only; the device verbs are the plain words.")]
    void Resume(int channel);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "C# only; the device verbs are the plain words.")]
    void Stop(int channel);

    void SetVolume(int channel, float volume);

    void SetPitch(int channel, float pitch);

    void SetMasterVolume(float volume);

    /// <summary>Once a frame: keeps streamed channels fed.</summary>
    void FeedStreams();

    /// <summary>Where a channel is heard from, and its group. A device without its own mixer ignores it.</summary>
    void SetPlacement(int channel, in SoundPlacement placement, SoundGroup group)
    {
    }

    void SetGroupVolume(SoundGroup group, float volume)
    {
    }

    void SetReverb(ReverbSettings reverb)
    {
    }

    /// <summary>Both ears the same mix; a device without its own mixer ignores it.</summary>
    void SetMono(bool mono)
    {
    }

    /// <summary>Once a frame, before <see cref="FeedStreams"/>: mixes that much real time of sound.</summary>
    void Render(float seconds)
    {
    }
}

/// <summary>No sound at all: every command is accepted and ignored.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _next;

    public bool IsReady => false;

    public int LoadClip(string name, ReadOnlySpan<float> samples, int sampleRate, bool streamed) => ++_next;

    public int OpenChannel(int clip, bool loop) => ++_next;

    public void CloseChannel(int channel)
    {
    }

    public void Start(int channel)
    {
    }

    public void Pause(int channel)
    {
    }

    public void Resume(int channel)
    {
    }

    public void Stop(int channel)
    {
    }

    public void SetVolume(int channel, float volume)
    {
    }

    public void SetPitch(int channel, float pitch)
    {
    }

    public void SetMasterVolume(float volume)
    {
    }

    public void FeedStreams()
    {
    }

    public void Dispose()
    {
    }
}

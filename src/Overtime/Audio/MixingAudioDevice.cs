using Overtime.Platform.Audio;

namespace Overtime.Audio;

/// <summary>Where the mixed sound goes: the sound card's stream.</summary>
public interface IStereoOutput : IDisposable
{
    /// <summary>Takes interleaved stereo at <see cref="SoftwareMixer.OutputRate"/>.</summary>
    void Write(ReadOnlySpan<float> stereo);

    /// <summary>Once a frame: hands what was written to the card as it asks for it.</summary>
    void Pump();
}

/// <summary>
/// The device the game plays through: the channels live in the <see cref="SoftwareMixer"/>, which renders
/// exactly the frame's real time of sound each frame (counted in whole samples, so a run of fixed frames always
/// gives the same samples). What it renders goes to the sound card, a recording, or both.
/// </summary>
public sealed class MixingAudioDevice : IAudioDevice
{
    private readonly IStereoOutput? _output;
    private readonly WavRecorder? _recorder;
    private readonly float[] _block = new float[SoftwareMixer.BlockFrames * 2];
    private double _seconds;
    private long _framesRendered;
    private bool _disposed;

    public MixingAudioDevice(IStereoOutput? output, WavRecorder? recorder)
    {
        _output = output;
        _recorder = recorder;
    }

    public SoftwareMixer Mixer { get; } = new();

    public bool IsReady => !_disposed;

    public int LoadClip(string name, ReadOnlySpan<float> samples, int sampleRate, bool streamed) => Mixer.AddClip(samples, sampleRate);

    public int OpenChannel(int clip, bool loop) => Mixer.Open(clip, loop);

    public void CloseChannel(int channel) => Mixer.Close(channel);

    public void Start(int channel) => Mixer.Start(channel);

    public void Pause(int channel) => Mixer.Pause(channel);

    public void Resume(int channel) => Mixer.Resume(channel);

    public void Stop(int channel) => Mixer.Stop(channel);

    public void SetVolume(int channel, float volume) => Mixer.SetVolume(channel, volume);

    public void SetPitch(int channel, float pitch) => Mixer.SetPitch(channel, pitch);

    public void SetMasterVolume(float volume) => Mixer.MasterVolume = volume;

    public void SetPlacement(int channel, in SoundPlacement placement, SoundGroup group) => Mixer.SetPlacement(channel, placement, group);

    public void SetGroupVolume(SoundGroup group, float volume) => Mixer.SetGroupVolume(group, volume);

    public void SetReverb(ReverbSettings reverb) => Mixer.Reverb = reverb;

    public void SetMono(bool mono) => Mixer.Mono = mono;

    public void Render(float seconds)
    {
        if (_disposed || !(seconds > 0f))
        {
            return;
        }
        _seconds += seconds;
        long due = (long)Math.Floor((_seconds * SoftwareMixer.OutputRate) + 1e-6);
        while (_framesRendered < due)
        {
            int n = (int)Math.Min(SoftwareMixer.BlockFrames, due - _framesRendered);
            var block = _block.AsSpan(0, n * 2);
            Mixer.Render(block);
            _recorder?.Write(block);
            _output?.Write(block);
            _framesRendered += n;
        }
    }

    public void FeedStreams() => _output?.Pump();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _recorder?.Dispose();
        _output?.Dispose();
    }
}

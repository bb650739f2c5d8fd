using Raylib_cs;

namespace Overtime.Audio;

/// <summary>
/// The sound card, fed by one raylib audio stream of stereo floats. The mixer writes each frame's sound into a
/// ring; the stream takes a buffer from it whenever it has played one. Should the game run ahead of the card,
/// the oldest sound is dropped rather than letting the delay grow.
/// </summary>
public sealed unsafe class RaylibStreamOutput : IStereoOutput
{
    private const int BufferFrames = 1024;
    private const int RingFrames = BufferFrames * 8;
    // More than this waiting and the oldest goes: about 85 ms at 48 kHz.
    private const int MaxQueuedFrames = BufferFrames * 4;

    private readonly float[] _ring = new float[RingFrames * 2];
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private int _read;
    private int _count;
    private bool _disposed;

    private RaylibStreamOutput(AudioStream stream) => _stream = stream;

    /// <summary>Opens the default output and its stream, or returns null when there is no device.</summary>
    public static RaylibStreamOutput? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                return null;
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(SoftwareMixer.OutputRate, 32, 2);
        Raylib.PlayAudioStream(stream);
        return new RaylibStreamOutput(stream);
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        for (int k = 0; k < frames; k++)
        {
            int at = (_read + _count) % RingFrames;
            _ring[2 * at] = stereo[2 * k];
            _ring[(2 * at) + 1] = stereo[(2 * k) + 1];
            if (_count < RingFrames)
            {
                _count++;
            }
            else
            {
                _read = (_read + 1) % RingFrames;
            }
        }
        while (_count > MaxQueuedFrames)
        {
            _read = (_read + 1) % RingFrames;
            _count--;
        }
    }

    public void Pump()
    {
        if (_disposed)
        {
            return;
        }
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            // What has not been mixed yet is silence: a late frame is a gap, not a stall.
            int take = Math.Min(BufferFrames, _count);
            for (int k = 0; k < BufferFrames; k++)
            {
                if (k < take)
                {
                    _buffer[2 * k] = _ring[2 * _read];
                    _buffer[(2 * k) + 1] = _ring[(2 * _read) + 1];
                    _read = (_read + 1) % RingFrames;
                }
                else
                {
                    _buffer[2 * k] = 0f;
                    _buffer[(2 * k) + 1] = 0f;
                }
            }
            _count -= take;
            fixed (float* data = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, data, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}

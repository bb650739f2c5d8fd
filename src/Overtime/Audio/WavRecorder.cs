/*
 * Streams stereo float audio into a WAV whose length is not known until the end. The constructor
 * writes a header with zero sizes, Write converts and appends samples while counting frames, and
 * Dispose rewrites the header from that count. The rewrite goes to position 0, so a seekable
 * stream must be handed over at its start; one that cannot seek keeps the zero sizes.
 */
using System.Buffers.Binary;

namespace Overtime.Audio;

/// <summary>
/// Writes stereo 16-bit PCM to a WAV stream as it comes; the sizes in the header are filled in when it is
/// closed. One buffer is made up front, so appending allocates nothing.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private const int Channels = 2;
    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly byte[] _bytes = new byte[8192];
    private long _frames;
    private bool _closed;

    public WavRecorder(Stream stream, int sampleRate, bool ownsStream = true)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _stream = stream;
        _ownsStream = ownsStream;
        SampleRate = sampleRate;
        // Takes up the header's 44 bytes so that samples land after them; SampleRate must already
        // be set, because WriteHeader reads it.
        WriteHeader(0);
    }

    public int SampleRate { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long Frames => _frames;

    public string? Path { get; private init; }

    public static WavRecorder Create(string path, int sampleRate) =>
        new(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read), sampleRate) { Path = path };

    /// <summary>Appends interleaved left, right samples in -1..1.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_closed)
        {
            return;
        }
        // Two bytes per sample, so the 8192-byte buffer holds 4096 samples; a span of 10000 goes
        // out as 4096, 4096 and 1808.
        int perChunk = _bytes.Length / 2;
        for (int start = 0; start < stereo.Length; start += perChunk)
        {
            var part = stereo.Slice(start, Math.Min(perChunk, stereo.Length - start));
            for (int i = 0; i < part.Length; i++)
            {
                // Out-of-range samples saturate instead of wrapping in the cast: 1.5 is stored as
                // 32767.
                float s = Math.Clamp(part[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)MathF.Round(s * 32767f));
            }
            _stream.Write(_bytes, 0, part.Length * 2);
        }
        // Counted after the last block, so a stream write that throws leaves this span out of the
        // header's sizes.
        _frames += stereo.Length / Channels;
    }

    /// <summary>Fills in the sizes and closes the stream (when it owns it).</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        // Set before any stream work, so a repeated Dispose returns at once even if this one
        // throws, and later Write calls are dropped silently.
        _closed = true;
        _stream.Flush();
        if (_stream.CanSeek)
        {
            long end = _stream.Position;
            _stream.Position = 0;
            WriteHeader(_frames);
            // Back to the end, so a caller who keeps the stream continues after the audio, not
            // inside it.
            _stream.Position = end;
        }
        _stream.Flush();
        if (_ownsStream)
        {
            _stream.Dispose();
        }
    }

    private void WriteHeader(long frames)
    {
        // Multiplied as long, then capped so that adding 36 below still fits an int.
        int dataBytes = (int)Math.Min(int.MaxValue - 64, frames * Channels * 2);
        Span<byte> h = stackalloc byte[WavFile.HeaderSize];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        _stream.Write(h);
    }
}

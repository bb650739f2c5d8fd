/*
 * Builds a complete mono WAV image in memory: Encode allocates an array sized by SizeFor and hands
 * it to Write, which lays down a 44-byte header and then the samples, all little-endian.
 */
using System.Buffers.Binary;

namespace Overtime.Audio;

/// <summary>Writes mono 16-bit PCM as a RIFF/WAVE file image, for decoders that stream from memory.</summary>
public static class WavFile
{
    public const int HeaderSize = 44;

    public static int SizeFor(int sampleCount) => HeaderSize + sampleCount * 2;

    public static void Write(ReadOnlySpan<short> pcm, int sampleRate, Span<byte> destination)
    {
        int dataBytes = pcm.Length * 2;
        // Checked before the first byte is written, so a short destination is left untouched; in a
        // longer one the bytes past the image keep their contents.
        if (destination.Length < HeaderSize + dataBytes)
        {
            throw new ArgumentException("Destination too small for the WAV image.", nameof(destination));
        }

        "RIFF"u8.CopyTo(destination);
        // The RIFF size leaves out its own tag and size field, hence 44 - 8 = 36; three samples
        // give 36 + 6 = 42.
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(destination[8..]);
        "fmt "u8.CopyTo(destination[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(destination[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(destination[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(destination[24..], sampleRate);
        // Bytes per second: one channel of 2-byte samples, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(destination[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(destination[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(destination[34..], 16);
        "data"u8.CopyTo(destination[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[40..], dataBytes);
        var body = destination[HeaderSize..];
        for (int i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], pcm[i]);
        }
    }

    public static byte[] Encode(ReadOnlySpan<short> pcm, int sampleRate)
    {
        var bytes = new byte[SizeFor(pcm.Length)];
        Write(pcm, sampleRate, bytes);
        return bytes;
    }
}

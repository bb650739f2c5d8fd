using System.Text;

namespace Overtime.Assets;

/// <summary>
/// A pinned, reused buffer for handing text to raylib as NUL-terminated UTF-8 without a new allocation per
/// call. Render-thread only.
/// </summary>
internal static unsafe class Utf8Scratch
{
    private static byte[] _buffer = GC.AllocateArray<byte>(1024, pinned: true);

    public static sbyte* Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _buffer.Length)
        {
            _buffer = GC.AllocateArray<byte>(Math.Max(needed, _buffer.Length * 2), pinned: true);
        }

        int written = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[written] = 0;
        fixed (byte* p = _buffer)
        {
            // Pinned for its lifetime, so the pointer stays valid after this block.
            return (sbyte*)p;
        }
    }
}

using System.Text;

namespace Overtime.Assets;

/// <summary>
/// A pinned, reused buffer for handing text to raylib as NUL-terminated UTF-8 without a new allocation per
/// call. Render-thread only.
/// </summary>
internal static unsafe class Utf8Scratch
{
    private static byte[] buffer = GC.AllocateArray<byte>(1024, pinned: true);

    public static sbyte* Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > buffer.Length)
        {
            buffer = GC.AllocateArray<byte>(Math.Max(needed, buffer.Length * 2), pinned: true);
        }

        int written = Encoding.UTF8.GetBytes(text, buffer);
        buffer[written] = 0;
        fixed (byte* p = buffer)
        {
            // Pinned for its lifetime, so the pointer stays valid after this block.
            return (sbyte*)p;
        }
    }
}

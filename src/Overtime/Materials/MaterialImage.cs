using System.Numerics;

namespace Overtime.Materials;

/// <summary>
/// A square material picture in linear RGB plus a gloss channel, 0..1 each. The colour multiplies the shape's
/// own colour, so it is detail around a mean near 0.8 rather than a colour of its own; gloss scales the
/// specular highlight.
/// </summary>
public sealed class MaterialImage
{
    public MaterialImage(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        Size = size;
        Pixels = new Vector4[size * size];
    }

    public int Size { get; }

    /// <summary>Row by row from the top; X, Y, Z colour, W gloss.</summary>
    public Vector4[] Pixels { get; }

    public ref Vector4 At(int x, int y) => ref Pixels[(y * Size) + x];

    /// <summary>Fills every pixel from (u, v) in 0..1 at the pixel's centre.</summary>
    public void Fill(Func<float, float, Vector4> paint)
    {
        for (int y = 0; y < Size; y++)
        {
            float v = (y + 0.5f) / Size;
            for (int x = 0; x < Size; x++)
            {
                Pixels[(y * Size) + x] = paint((x + 0.5f) / Size, v);
            }
        }
    }

    /// <summary>The mean colour, for checking that a material keeps its shape's brightness.</summary>
    public Vector3 MeanColor()
    {
        var sum = Vector3.Zero;
        foreach (var p in Pixels)
        {
            sum += new Vector3(p.X, p.Y, p.Z);
        }
        return sum / Pixels.Length;
    }

    /// <summary>
    /// RGBA bytes of the picture followed by each smaller copy down to one pixel, each the average of four
    /// pixels of the one before: the whole chain is made here, as a software GPU makes it far more slowly.
    /// </summary>
    public static byte[] WithMipmaps(byte[] rgba, int size, out int levels)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        levels = 1;
        int total = rgba.Length;
        for (int s = size / 2; s >= 1; s /= 2)
        {
            total += s * s * 4;
            levels++;
        }
        var chain = new byte[total];
        Buffer.BlockCopy(rgba, 0, chain, 0, rgba.Length);
        int from = 0, to = rgba.Length;
        for (int s = size; s > 1; s /= 2)
        {
            int half = s / 2;
            for (int y = 0; y < half; y++)
            {
                for (int x = 0; x < half; x++)
                {
                    for (int c = 0; c < 4; c++)
                    {
                        int a = from + (((2 * y * s) + (2 * x)) * 4) + c;
                        int sum = chain[a] + chain[a + 4] + chain[a + (s * 4)] + chain[a + (s * 4) + 4];
                        chain[to + (((y * half) + x) * 4) + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            from = to;
            to += half * half * 4;
        }
        return chain;
    }

    /// <summary>RGBA bytes, sRGB-free (the renderer works on the numbers as written), for upload.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Pixels.Length * 4];
        for (int i = 0; i < Pixels.Length; i++)
        {
            var p = Vector4.Clamp(Pixels[i], Vector4.Zero, Vector4.One) * 255f;
            bytes[i * 4] = (byte)MathF.Round(p.X);
            bytes[(i * 4) + 1] = (byte)MathF.Round(p.Y);
            bytes[(i * 4) + 2] = (byte)MathF.Round(p.Z);
            bytes[(i * 4) + 3] = (byte)MathF.Round(p.W);
        }
        return bytes;
    }
}

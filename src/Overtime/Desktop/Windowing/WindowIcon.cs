namespace Overtime.Desktop.Windowing;

/// <summary>
/// The window's icon, drawn in code: a night-blue tile with a round burger lit from below by a red glow and a
/// pair of eyes above it. RGBA bytes, row by row from the top.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    public static byte[] Pixels(int size = Size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var px = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x - c) / size;
                float v = (y - c) / size;
                var (r, g, b, a) = Shade(u, v);
                int i = ((y * size) + x) * 4;
                px[i] = ToByte(r);
                px[i + 1] = ToByte(g);
                px[i + 2] = ToByte(b);
                px[i + 3] = ToByte(a);
            }
        }
        return px;
    }

    // u, v run -0.5..0.5 across the tile, v down.
    private static (float R, float G, float B, float A) Shade(float u, float v)
    {
        // A rounded tile.
        float corner = MathF.Max(MathF.Abs(u), MathF.Abs(v));
        float round = MathF.Sqrt((MathF.Max(0f, MathF.Abs(u) - 0.36f) * MathF.Max(0f, MathF.Abs(u) - 0.36f)) + (MathF.Max(0f, MathF.Abs(v) - 0.36f) * MathF.Max(0f, MathF.Abs(v) - 0.36f)));
        if (corner > 0.5f || round > 0.13f)
        {
            return (0f, 0f, 0f, 0f);
        }
        float glow = MathF.Max(0f, 1f - (MathF.Sqrt((u * u) + ((v - 0.3f) * (v - 0.3f))) * 2.2f));
        float r = 0.04f + (0.5f * glow);
        float g = 0.04f + (0.08f * glow);
        float b = 0.10f + (0.05f * glow);

        // The burger: a domed bun, a dark patty and a flat bottom bun.
        float du = u / 0.34f;
        if (v > -0.12f && v < 0.04f && (du * du) + (((v - 0.04f) / 0.16f) * ((v - 0.04f) / 0.16f)) < 1f)
        {
            (r, g, b) = (0.86f, 0.55f, 0.22f);
        }
        else if (v >= 0.04f && v < 0.11f && MathF.Abs(u) < 0.35f)
        {
            (r, g, b) = (0.30f, 0.14f, 0.08f);
        }
        else if (v >= 0.11f && v < 0.19f && MathF.Abs(u) < 0.32f)
        {
            (r, g, b) = (0.80f, 0.50f, 0.20f);
        }

        // Two red eyes watching from the dark above.
        float eyeL = ((u + 0.13f) * (u + 0.13f)) + (((v + 0.3f) * 1.8f) * ((v + 0.3f) * 1.8f));
        float eyeR = ((u - 0.13f) * (u - 0.13f)) + (((v + 0.3f) * 1.8f) * ((v + 0.3f) * 1.8f));
        if (MathF.Min(eyeL, eyeR) < 0.05f * 0.05f)
        {
            (r, g, b) = (1f, 0.12f, 0.08f);
        }
        return (r, g, b, 1f);
    }

    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}

using System.Numerics;
using Overtime.Platform.Ui;
using Raylib_cs;

namespace Overtime.Desktop.Painting;

/// <summary>Small conversions shared by the 2D painters.</summary>
public static class Paint
{
    /// <summary>An RGBA 0..1 colour with an extra opacity factor, as raylib's bytes.</summary>
    public static Color ToColor(Vector4 c, float alpha = 1f) => new(
        ToByte(c.X),
        ToByte(c.Y),
        ToByte(c.Z),
        ToByte(c.W * alpha));

    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, ToByte(c.A / 255f * alpha));

    public static Rectangle ToRectangle(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static byte ToByte(float f) => float.IsFinite(f) ? (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f) : (byte)0;
}

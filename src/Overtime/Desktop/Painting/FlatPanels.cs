using System.Numerics;
using Overtime.Platform.Ui;

namespace Overtime.Desktop.Painting;

/// <summary>
/// Flat panels (untextured images) are the commonest full-screen UI: fades, blinks, title cards. A software
/// rasteriser pays about a millisecond for each full-screen quad, so panels stacked on the same rectangle are
/// blended into one colour first, and an opaque panel over the whole screen hides everything drawn before it.
/// </summary>
public static class FlatPanels
{
    /// <summary>The item's colour with its fade applied (straight alpha, 0..1) when it is a flat panel.</summary>
    public static bool TryFlat(in UiDrawItem item, out Vector4 color)
    {
        if (item.Element is UiImage image && image.Texture.Length == 0)
        {
            color = Vector4.Clamp(image.Color, Vector4.Zero, Vector4.One);
            color.W *= Math.Clamp(item.Alpha, 0f, 1f);
            return true;
        }

        color = default;
        return false;
    }

    /// <summary>What <paramref name="above"/> blended over <paramref name="below"/> looks like as one straight-alpha colour.</summary>
    public static Vector4 Over(Vector4 below, Vector4 above)
    {
        float a = above.W;
        float alpha = a + (below.W * (1f - a));
        if (alpha <= 0f)
        {
            return Vector4.Zero;
        }

        // Blending the result once equals blending both in turn: premultiplied sums, divided back out.
        var rgb = ((new Vector3(above.X, above.Y, above.Z) * a) + (new Vector3(below.X, below.Y, below.Z) * below.W * (1f - a))) / alpha;
        return new Vector4(rgb, alpha);
    }

    /// <summary>True when the rectangles match to within a pixel's fraction, so one quad can stand for both.</summary>
    public static bool SameRect(ScreenRect a, ScreenRect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f
        && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

    /// <summary>
    /// The index of the last opaque flat panel that covers the whole screen, or -1: nothing before it can show,
    /// the 3D scene included.
    /// </summary>
    public static int CoveringIndex(List<UiDrawItem> items, float screenWidth, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(items);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var r = item.Rect;
            if (TryFlat(item, out var color) && color.W >= 0.999f
                && r.X <= 0f && r.Y <= 0f && r.Right >= screenWidth && r.Bottom >= screenHeight)
            {
                return i;
            }
        }

        return -1;
    }
}

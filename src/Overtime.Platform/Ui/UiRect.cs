using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Ui;

/// <summary>
/// Where a UI object sits inside its parent's rectangle. Anchors are fractions of the parent (0,0 top left,
/// 1,1 bottom right); offsets move the top-left and bottom-right corners in reference pixels, which the canvas
/// scales to the screen. An object without a rect fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = Vector2.Zero;

    public Vector2 AnchorMax = Vector2.One;

    /// <summary>Offset of the top-left corner from its anchor, in reference pixels.</summary>
    public Vector2 OffsetMin;

    /// <summary>Offset of the bottom-right corner from its anchor, in reference pixels.</summary>
    public Vector2 OffsetMax;

    /// <summary>Fills the parent.</summary>
    public UiRect Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = Vector2.Zero;
        OffsetMax = Vector2.Zero;
        return this;
    }

    /// <summary>A box of a fixed reference size centred on <paramref name="position"/> (reference pixels from the anchor).</summary>
    public UiRect Box(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        OffsetMin = position - (size * 0.5f);
        OffsetMax = position + (size * 0.5f);
        return this;
    }

    /// <summary>Stretches between two anchors, with the corners pulled in or out by offsets.</summary>
    public UiRect Stretch(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        OffsetMin = offsetMin;
        OffsetMax = offsetMax;
        return this;
    }

    /// <summary>This rect placed in a parent rectangle at a reference-to-screen scale.</summary>
    public ScreenRect Place(ScreenRect parent, float scale)
    {
        float x0 = parent.X + (AnchorMin.X * parent.Width) + (OffsetMin.X * scale);
        float y0 = parent.Y + (AnchorMin.Y * parent.Height) + (OffsetMin.Y * scale);
        float x1 = parent.X + (AnchorMax.X * parent.Width) + (OffsetMax.X * scale);
        float y1 = parent.Y + (AnchorMax.Y * parent.Height) + (OffsetMax.Y * scale);
        return new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

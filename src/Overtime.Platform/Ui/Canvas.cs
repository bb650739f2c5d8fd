using Overtime.Platform.Core;
using Overtime.Platform.Options;

namespace Overtime.Platform.Ui;

/// <summary>
/// A screen overlay: the root of a UI tree. Higher sort orders draw later and take the pointer first.
/// Layout is authored at a reference resolution and scaled to the screen.
/// </summary>
public sealed class Canvas : Component
{
    public const float DefaultReferenceWidth = 1280f;
    public const float DefaultReferenceHeight = 720f;

    public int SortOrder;

    public float ReferenceWidth = DefaultReferenceWidth;

    public float ReferenceHeight = DefaultReferenceHeight;

    /// <summary>0 scales with the screen width, 1 with its height, between blends the two.</summary>
    public float MatchHeight = 0.5f;

    /// <summary>The UI of this canvas's scene.</summary>
    public UiSystem System => Scene.Ui;

    /// <summary>
    /// Screen pixels per reference pixel: the fit to the screen size times the player's interface size. A size
    /// above 100 % grows the panels only as far as each panel of this canvas stays on the screen.
    /// </summary>
    public float Scale
    {
        get
        {
            float fit = FitScale;
            float ui = Owner is null ? 1f : Engine.Options.UiScale;
            if (ui == 1f || !float.IsFinite(ui) || ui <= 0f)
            {
                return fit;
            }
            float wanted = fit * ui;
            return ui < 1f ? wanted : MathF.Max(fit, MathF.Min(wanted, LargestScaleOnScreen()));
        }
    }

    /// <summary>Screen pixels per reference pixel at the current screen size, as laid out.</summary>
    public float FitScale
    {
        get
        {
            var p = Engine.Platform;
            if (ReferenceWidth <= 0f || ReferenceHeight <= 0f || p.ScreenWidth <= 0 || p.ScreenHeight <= 0)
            {
                return 1f;
            }
            float byWidth = MathF.Log(p.ScreenWidth / ReferenceWidth);
            float byHeight = MathF.Log(p.UiHeight / ReferenceHeight);
            return MathF.Exp(byWidth + ((byHeight - byWidth) * MathUtil.Clamp01(MatchHeight)));
        }
    }

    // Each corner of each panel is an anchor point plus an offset times the scale; the largest scale that keeps
    // every corner of every panel (the canvas's children) on the screen.
    private float LargestScaleOnScreen()
    {
        var p = Engine.Platform;
        float w = p.ScreenWidth;
        float h = p.UiHeight;
        float best = float.MaxValue;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var rect = children[i].GetComponent<UiRect>();
            if (rect is null)
            {
                continue;
            }
            best = MathF.Min(best, Bound(rect.AnchorMin.X * w, rect.OffsetMin.X, w));
            best = MathF.Min(best, Bound(rect.AnchorMax.X * w, rect.OffsetMax.X, w));
            best = MathF.Min(best, Bound(rect.AnchorMin.Y * h, rect.OffsetMin.Y, h));
            best = MathF.Min(best, Bound(rect.AnchorMax.Y * h, rect.OffsetMax.Y, h));
        }
        return best;
    }

    // The largest s with 0 <= anchor + offset * s <= size.
    private static float Bound(float anchor, float offset, float size)
    {
        if (offset < 0f)
        {
            return anchor / -offset;
        }
        if (offset > 0f)
        {
            return (size - anchor) / offset;
        }
        return float.MaxValue;
    }

    /// <summary>The screen the canvas is laid out on: all of it but the strips the platform keeps (the banner).</summary>
    public ScreenRect Rect => new(0f, Engine.Platform.UiTop, Engine.Platform.ScreenWidth, Engine.Platform.UiHeight);

    /// <summary>Order among canvases of equal sort order: later-enabled canvases are on top.</summary>
    internal long Sequence { get; set; }

    internal override void JoinScene(Scene scene) => scene.Ui.Add(this);

    internal override void LeaveScene(Scene scene) => scene.Ui.Remove(this);
}

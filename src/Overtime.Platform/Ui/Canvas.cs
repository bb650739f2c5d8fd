using Overtime.Platform.Core;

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

    /// <summary>Screen pixels per reference pixel at the current screen size.</summary>
    public float Scale
    {
        get
        {
            var p = Engine.Platform;
            if (ReferenceWidth <= 0f || ReferenceHeight <= 0f || p.ScreenWidth <= 0 || p.ScreenHeight <= 0)
            {
                return 1f;
            }
            float byWidth = MathF.Log(p.ScreenWidth / ReferenceWidth);
            float byHeight = MathF.Log(p.ScreenHeight / ReferenceHeight);
            return MathF.Exp(byWidth + ((byHeight - byWidth) * MathUtil.Clamp01(MatchHeight)));
        }
    }

    /// <summary>The whole screen.</summary>
    public ScreenRect Rect => new(0f, 0f, Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);

    /// <summary>Order among canvases of equal sort order: later-enabled canvases are on top.</summary>
    internal long Sequence { get; set; }

    internal override void JoinScene(Scene scene) => scene.Ui.Add(this);

    internal override void LeaveScene(Scene scene) => scene.Ui.Remove(this);
}

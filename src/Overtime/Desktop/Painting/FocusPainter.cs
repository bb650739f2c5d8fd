using Overtime.Platform.Ui;
using Raylib_cs;

namespace Overtime.Desktop.Painting;

/// <summary>Draws the focus ring around the control or sign the keys and the pad rest on.</summary>
public static class FocusPainter
{
    private static readonly Color Ring = new(255, 190, 80, 255);

    public static void Draw(FocusRing focus)
    {
        ArgumentNullException.ThrowIfNull(focus);
        if (!focus.Shown || !focus.TryCurrentRect(out var r))
        {
            return;
        }
        float pad = MathF.Max(3f, r.Height * 0.08f);
        var rect = new Rectangle(r.X - pad, r.Y - pad, r.Width + (2f * pad), r.Height + (2f * pad));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.2f, 6, MathF.Max(2f, pad * 0.8f), Ring);
    }
}

/*
 * Starts each scene of the game and checks the text in it, once for UI labels and once for painted
 * signs. Both tests wrap the text with TextLayout, using the fixed letter widths of
 * WideSansMeasure, so the result does not depend on the fonts of the machine. They then compare
 * the luminance of the letters with that of the panel or plate behind them. The label test stops
 * at its first failure, while the sign test gathers the faults of a scene and reports them
 * together.
 */
using System.Numerics;
using Overtime.Assets;
using Overtime.Desktop.Painting;
using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Platform.Rendering;
using Overtime.Platform.Ui;
using Overtime.Render;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Data;

/// <summary>
/// Widths at least those of the widest font the game picks (DejaVu Sans, on Linux): what fits here fits on screen.
/// Lines advance 1.2 sizes, as the game's fonts do.
/// </summary>
internal sealed class WideSansMeasure : ITextMeasure
{
    public float Width(ReadOnlySpan<char> text, float size)
    {
        float em = 0f;
        foreach (char c in text)
        {
            // The first arm that matches wins, so M and W take 1.0 before the range of capitals
            // can give them 0.8. "Mix 7" comes to 1.0 + 0.42 + 0.65 + 0.42 + 0.7 = 3.19 em, which
            // is 63.8 wide at size 20.
            em += c switch
            {
                'm' or 'w' or 'M' or 'W' or '@' or '%' => 1.0f,
                'i' or 'j' or 'l' or 't' or 'f' or 'r' or ' ' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.42f,
                >= 'A' and <= 'Z' => 0.8f,
                >= '0' and <= '9' => 0.7f,
                _ => 0.65f,
            };
        }
        return em * size;
    }

    public float LineHeight(float size) => size * 1.2f;
}

/// <summary>Every text of every scene file: no word is broken across lines, and the letters stand out from what is behind them.</summary>
[Collection("Gates")]
public class SceneTextTests
{
    /// <summary>The contrast UI text needs to be read at a glance (the large-text mark of the usual guideline).</summary>
    private const double MinContrast = 3.0;

    private static readonly WideSansMeasure Measure = new();

    public static TheoryData<string> Scenes() => [.. GameScenes.All];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_label_keeps_its_words_whole_and_contrasts_with_its_panel(string scene)
    {
        var game = Playthrough.Start(scene, steering: false);
        var labels = new List<Label>();
        game.Scene.FindAll(labels);
        var ui = game.Scene.Ui;
        var lines = new List<TextLine>();
        // A label's rectangle and its canvas scale can change by different amounts with the
        // screen, so a text that fits at one size may break at another. The last size is narrower
        // in shape (4:3) than the other two (16:9).
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (1024, 768) })
        {
            game.Engine.Platform.ScreenWidth = width;
            game.Engine.Platform.ScreenHeight = height;
            foreach (var label in labels)
            {
                if (string.IsNullOrWhiteSpace(label.Text) || !label.Wrap)
                {
                    continue;
                }
                var rect = ui.ScreenRectOf(label.Owner);
                // The rectangle is in screen units, so the font size has to be scaled to them too;
                // a label without a canvas keeps its size as it is.
                float size = label.FontSize * (ui.CanvasOf(label.Owner)?.Scale ?? 1f);
                TextLayout.Wrap(label.Text, rect.Width, size, Measure, lines);
                Assert.False(TextLayout.CutsAWord(label.Text, lines), $"{scene} at {width}x{height}: '{label.Owner.Path}' breaks a word of \"{label.Text}\" ({rect.Width:0} wide, size {size:0})");
            }
        }
        // Colours do not depend on the screen size, so one pass is enough. Labels that do not wrap
        // are checked here as well, though the loop above leaves them out.
        foreach (var label in labels)
        {
            var panel = PanelBehind(label.Owner);
            if (string.IsNullOrWhiteSpace(label.Text) || panel is null)
            {
                continue;
            }
            // A see-through panel is laid over black, then the letters over the result, so both
            // alphas count. A white panel with alpha 0.5 becomes mid grey (0.5, 0.5, 0.5).
            var back = Over(panel.Color, Vector3.Zero);
            double contrast = Contrast(Over(label.Color, back), back);
            Assert.True(contrast >= MinContrast, $"{scene}: '{label.Owner.Path}' (\"{label.Text}\") has contrast {contrast:0.0} with its panel '{panel.Owner.Path}'");
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_sign_fits_its_words_whole_and_its_letters_stand_out(string scene)
    {
        var game = Playthrough.Start(scene, steering: false);
        var shapes = new List<Shape>();
        game.Scene.FindAll(shapes);
        var lines = new List<TextLine>();
        var faults = new List<string>();
        foreach (var sign in shapes.Where(s => s.Texture == "sign" && !string.IsNullOrWhiteSpace(s.Text)))
        {
            int h = TextureBank.SignHeight(sign);
            var box = TexturePainter.SignTextBox(TextureBank.SignWidth, h);
            float max = TexturePainter.SignMaxTextSize(h);
            // The search for a size goes from the largest text size towards the smallest in steps
            // of 5% of the largest, but of at least 1.
            float size = TextLayout.FitSize(sign.Text, box.Width, box.Height, max, TexturePainter.SignMinTextSize, MathF.Max(1f, max * 0.05f), Measure, lines);
            TextLayout.Wrap(sign.Text, box.Width, size, Measure, lines);
            string where = $"{scene}: the sign '{sign.Owner.Path}' (\"{sign.Text}\")";
            if (TextLayout.CutsAWord(sign.Text, lines))
            {
                faults.Add(where + " breaks a word");
            }
            // Checked apart from the fitting, because the smallest size allowed can still be too
            // tall for the box.
            if (lines.Count * Measure.LineHeight(size) > box.Height)
            {
                faults.Add(where + " does not fit");
            }
            var (plate, ink) = TextureBank.SignColors(sign.Color);
            double contrast = Contrast(Rgb(ink), Rgb(plate));
            if (contrast < MinContrast)
            {
                faults.Add($"{where} has contrast {contrast:0.0}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The nearest panel at or above the label: what its letters are drawn on.</summary>
    private static Panel? PanelBehind(SceneObject obj)
    {
        // The search starts at the label's own object and goes up through the parents. A panel
        // with alpha 0.05 or less hardly shows and is passed over; null means that no panel was
        // found, and the caller then skips the label.
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Panel>() is { } panel && panel.Color.W > 0.05f)
            {
                return panel;
            }
        }
        return null;
    }

    private static Vector3 Over(Vector4 top, Vector3 below) => (new Vector3(top.X, top.Y, top.Z) * top.W) + (below * (1f - top.W));

    private static Vector3 Rgb(Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>
    /// The order of the two colours does not matter, as the lighter one always goes on top. The
    /// ratio runs from 1 for equal colours to 1.05 / 0.05 = 21 for white on black.
    /// </summary>
    private static double Contrast(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Vector3 c) => (0.2126 * Linear(c.X)) + (0.7152 * Linear(c.Y)) + (0.0722 * Linear(c.Z));

    /// <summary>
    /// Undoes the sRGB curve, since luminance must be summed from linear light. A channel of 0.5
    /// becomes about 0.214.
    /// </summary>
    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
}

/*
 * Turns the UI system's draw list into raylib calls. Collect fills the list and finds where
 * drawing may start, so it has to run before Draw in a frame; Draw then walks the items from that
 * index, merges flat panels and sends the rest to one method per element type. The overlay labels
 * are read from the UI system at draw time and go on top. Text from labels, drop-downs and
 * overlays ends up in DrawText, which is also open to other painters and shares one line buffer
 * between calls.
 */
using System.Numerics;
using Overtime.Assets;
using Overtime.Platform.Ui;
using Raylib_cs;
using RenderAlign = Overtime.Assets.TextAlign;
using UiAlign = Overtime.Platform.Ui.TextAlign;

namespace Overtime.Desktop.Painting;

/// <summary>
/// Draws the scene's UI as the UI system lays it out: canvases from the bottom, each in tree order, with the
/// fade groups' opacity; panels and images, labels (wrapped or not, in nine alignments), buttons, toggles,
/// sliders and drop-downs with their open lists; then this frame's overlay labels.
/// </summary>
public sealed class UiPainter
{
    private static readonly Vector4 ControlFill = new(0.14f, 0.14f, 0.16f, 0.88f);
    private static readonly Vector4 ControlEdge = new(0.55f, 0.55f, 0.58f, 1f);
    private static readonly Vector4 Accent = new(1f, 0.74f, 0.3f, 1f);
    private static readonly Vector4 Ink = new(0.92f, 0.92f, 0.9f, 1f);

    private readonly FontSet _fonts;
    private readonly TextureBank? _textures;
    /// <summary>
    /// Refilled by Collect and kept until its next call, so Draw and Items see the same frame.
    /// </summary>
    private readonly List<UiDrawItem> _items = [];
    /// <summary>
    /// Scratch space for DrawText: the wrapped lines are read back before the call returns. Two
    /// calls must therefore not overlap, for example from different threads.
    /// </summary>
    private readonly List<TextLine> _lines = [];
    /// <summary>
    /// Index of the first item Draw looks at; items before it lie under a covering panel.
    /// </summary>
    private int _first;

    public UiPainter(FontSet fonts, TextureBank? textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>
    /// Takes this frame's UI from the UI system. True when an opaque panel covers the whole screen: then nothing
    /// beneath it shows, and the 3D scene need not be drawn at all.
    /// </summary>
    public bool Collect(UiSystem ui, float screenWidth, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(ui);
        _items.Clear();
        ui.CollectDrawList(_items);
        int cover = FlatPanels.CoveringIndex(_items, screenWidth, screenHeight);
        // A negative index means that no panel covers the screen, and drawing starts at 0. With a
        // cover at index 5, items 0 to 4 are skipped but the panel itself is still drawn, since
        // the skipped items and the scene depend on it to hide them.
        _first = Math.Max(0, cover);
        return cover >= 0;
    }

    /// <summary>What the last <see cref="Collect"/> took, in drawing order.</summary>
    public IReadOnlyList<UiDrawItem> Items => _items;

    /// <summary>Draws what <see cref="Collect"/> took; <paramref name="cursor"/> lights up the open list's row under it.</summary>
    public void Draw(UiSystem ui, Vector2 cursor, bool pointerFree)
    {
        ArgumentNullException.ThrowIfNull(ui);
        for (int i = _first; i < _items.Count; i++)
        {
            var item = _items[i];
            // Flat panels are handled before the alpha test and the switch, so an item that
            // TryFlat accepts never reaches the methods below.
            if (FlatPanels.TryFlat(item, out var flat))
            {
                // Panels laid on exactly the same rectangle (a fade built from layers) go out as one quad.
                while (i + 1 < _items.Count && FlatPanels.SameRect(_items[i + 1].Rect, item.Rect)
                    && FlatPanels.TryFlat(_items[i + 1], out var next))
                {
                    // The colour gathered so far is the lower layer and the next panel goes over
                    // it, so the argument order matters. Moving i forward here keeps the merged
                    // panel from being drawn a second time; the run ends at the first item that
                    // has another rectangle or is not flat.
                    flat = FlatPanels.Over(flat, next);
                    i++;
                }

                DrawFlat(item.Rect, flat);
                continue;
            }

            // 0.002 of full opacity is about half a step of an 8-bit channel (0.002 * 255 = 0.51),
            // too faint to be worth a draw call.
            if (item.Alpha <= 0.002f)
            {
                continue;
            }
            switch (item.Element)
            {
                case Label label:
                    DrawLabel(label, item);
                    break;
                case UiImage image:
                    DrawImage(image, item);
                    break;
                case UiButton button:
                    DrawButton(ui, button, item);
                    break;
                case Toggle toggle:
                    DrawToggle(ui, toggle, item);
                    break;
                case Slider slider:
                    DrawSlider(ui, slider, item);
                    break;
                // A drop-down yields items for its closed box and for its open rows with the same
                // element; an Option of zero or more marks a row. This guarded case must stay
                // ahead of the plain one, which would otherwise take the rows too.
                case Dropdown dropdown when item.Option >= 0:
                    DrawOption(dropdown, item, pointerFree && item.Rect.Contains(cursor));
                    break;
                case Dropdown dropdown:
                    DrawDropdown(ui, dropdown, item);
                    break;
            }
        }
        var overlay = ui.OverlayThisFrame;
        for (int i = 0; i < overlay.Length; i++)
        {
            ref readonly var o = ref overlay[i];
            // Labels placed at the very edge (the frame counter) are drawn a little in from it, clear of rounded
            // corners and screen bezels.
            float margin = MathF.Round(o.FontSize * 0.4f);
            // A font size of 20 gives a margin of 8: the rect moves 8 right and 4 down and loses
            // 16 of its width. The clamp keeps a very narrow label from getting a negative width,
            // and the height stays as it was.
            var r = new ScreenRect(o.Rect.X + margin, o.Rect.Y + (margin * 0.5f), MathF.Max(0f, o.Rect.Width - (2f * margin)), o.Rect.Height);
            DrawText(o.Text, r, o.FontSize, Paint.ToColor(o.Color), o.Alignment, wrap: false);
        }
    }

    /// <summary>Text in a rect at a size in screen pixels, aligned, wrapped at the rect's width or not.</summary>
    public void DrawText(string text, ScreenRect rect, float size, Color color, UiAlign alignment, bool wrap)
    {
        // Nothing would be visible in these cases, so layout is skipped and null text is accepted.
        if (string.IsNullOrEmpty(text) || size <= 0.5f || color.A == 0)
        {
            return;
        }
        var (horizontal, vertical) = Split(alignment);
        // An infinite width turns off wrapping by width, so both modes share the same layout and
        // drawing code.
        TextLayout.Wrap(text, wrap ? MathF.Max(1f, rect.Width) : float.PositiveInfinity, size, _fonts, _lines);
        float lineHeight = _fonts.LineHeight(size);
        float glyphHeight = _fonts.SnapSize(size);
        // The last line counts with its glyph height instead of the full line height, so that the
        // gap below it does not push the text off centre. Three lines at a line height of 24 and a
        // glyph height of 20 make 68; centred in a rect 100 high they start 16 below its top.
        float block = _lines.Count == 0 ? 0f : ((_lines.Count - 1) * lineHeight) + glyphHeight;
        float y = vertical switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Bottom - block,
            _ => rect.Y + ((rect.Height - block) * 0.5f),
        };
        var span = text.AsSpan();
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float x = horizontal switch
            {
                RenderAlign.Left => rect.X,
                RenderAlign.Right => rect.Right - line.Width,
                _ => rect.X + ((rect.Width - line.Width) * 0.5f),
            };
            // Each line is a start and length into the original text, so it is drawn from a slice
            // without making a new string.
            _fonts.Draw(span.Slice(line.Start, line.Length), new Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Breaks a nine-way UI alignment into the two axes DrawText works with. Centre has no arm of
    /// its own: it and any undefined value fall to the last one.
    /// </summary>
    public static (RenderAlign Horizontal, VerticalAlign Vertical) Split(UiAlign alignment) => alignment switch
    {
        UiAlign.TopLeft => (RenderAlign.Left, VerticalAlign.Top),
        UiAlign.Top => (RenderAlign.Center, VerticalAlign.Top),
        UiAlign.TopRight => (RenderAlign.Right, VerticalAlign.Top),
        UiAlign.Left => (RenderAlign.Left, VerticalAlign.Middle),
        UiAlign.Right => (RenderAlign.Right, VerticalAlign.Middle),
        UiAlign.BottomLeft => (RenderAlign.Left, VerticalAlign.Bottom),
        UiAlign.Bottom => (RenderAlign.Center, VerticalAlign.Bottom),
        UiAlign.BottomRight => (RenderAlign.Right, VerticalAlign.Bottom),
        _ => (RenderAlign.Center, VerticalAlign.Middle),
    };

    /// <summary>
    /// The font size is multiplied by the item's scale because DrawText expects screen pixels, and
    /// the fade goes into the colour's alpha.
    /// </summary>
    private void DrawLabel(Label label, in UiDrawItem item) =>
        DrawText(label.Text, item.Rect, label.FontSize * item.Scale, Paint.ToColor(label.Color, item.Alpha), label.Alignment, label.Wrap);

    private static void DrawFlat(ScreenRect r, Vector4 color)
    {
        var c = Paint.ToColor(color);
        // No item alpha is applied here, so the colour passed in has to include the fade already.
        if (c.A != 0 && r.Width > 0f && r.Height > 0f)
        {
            Raylib.DrawRectangleRec(Paint.ToRectangle(r), c);
        }
    }

    private void DrawImage(UiImage image, in UiDrawItem item)
    {
        var rect = Paint.ToRectangle(item.Rect);
        var color = Paint.ToColor(image.Color, item.Alpha);
        if (color.A == 0 || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        // An id of 0 stands for no texture. A missing bank, an empty texture name, an id of 0 or a
        // failed lookup all end in the plain rectangle at the bottom, so the image still shows as
        // a block of its colour.
        int id = _textures is not null && image.Texture.Length > 0 ? _textures.ForImage(image.Texture, image.Color) : 0;
        if (id != 0 && _textures is not null && TryTexture(id, out var texture))
        {
            // Render targets are stored bottom-up.
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), rect, Vector2.Zero, 0f, color);
            return;
        }
        Raylib.DrawRectangleRec(rect, color);
    }

    private void DrawButton(UiSystem ui, UiButton button, in UiDrawItem item)
    {
        var rect = Paint.ToRectangle(item.Rect);
        // The stock box and edge are for buttons whose owner has no image. With one, this method
        // adds nothing but the state tint.
        if (button.Owner.GetComponent<UiImage>() is null)
        {
            Raylib.DrawRectangleRec(rect, Paint.ToColor(ControlFill, item.Alpha));
            Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, item.Scale), Paint.ToColor(ControlEdge, item.Alpha));
        }
        StateTint(ui, button, rect, item.Alpha);
    }

    private void DrawToggle(UiSystem ui, Toggle toggle, in UiDrawItem item)
    {
        var r = item.Rect;
        // The box is at most 28 units at the item's scale and shrinks to fit a lower row; it sits
        // at the left, centred vertically.
        float side = MathF.Min(r.Height, 28f * item.Scale);
        var box = new Rectangle(r.X, r.Y + ((r.Height - side) * 0.5f), side, side);
        Raylib.DrawRectangleRec(box, Paint.ToColor(ControlFill, item.Alpha));
        var edge = toggle.IsHovered ? Accent : ControlEdge;
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, 2f * item.Scale), Paint.ToColor(edge, item.Alpha));
        // A toggle with its own checkmark object gets no mark here. Otherwise a quarter is left
        // free on each side: a box of 28 gets a mark of 14, inset by 7.
        if (toggle.IsOn && toggle.Checkmark is null)
        {
            float inset = side * 0.25f;
            Raylib.DrawRectangleRec(new Rectangle(box.X + inset, box.Y + inset, side - (2f * inset), side - (2f * inset)), Paint.ToColor(Accent, item.Alpha));
        }
        if (!ui.CanOperate(toggle))
        {
            Raylib.DrawRectangleRec(box, Paint.ToColor(new Vector4(0f, 0f, 0f, 0.4f), item.Alpha));
        }
    }

    private void DrawSlider(UiSystem ui, Slider slider, in UiDrawItem item)
    {
        var r = item.Rect;
        float track = MathF.Max(4f, r.Height * 0.22f);
        float cy = r.Y + (r.Height * 0.5f);
        // Clamping keeps the filled part and the knob's centre within the track. At 0.25 on a
        // slider 200 wide, the fill is 50 wide and the knob is centred at its end.
        float t = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        Raylib.DrawRectangleRec(new Rectangle(r.X, cy - (track * 0.5f), r.Width, track), Paint.ToColor(ControlFill, item.Alpha));
        Raylib.DrawRectangleRec(new Rectangle(r.X, cy - (track * 0.5f), r.Width * t, track), Paint.ToColor(Accent * new Vector4(0.8f, 0.8f, 0.8f, 1f), item.Alpha));
        float knob = MathF.Max(6f, r.Height * 0.42f);
        var centre = new Vector2(r.X + (r.Width * t), cy);
        Raylib.DrawCircleV(centre, knob, Paint.ToColor(slider.IsHovered || slider.IsPressed ? Accent : Ink, item.Alpha));
        Raylib.DrawCircleLinesV(centre, knob, Paint.ToColor(ControlEdge, item.Alpha));
        if (!ui.CanOperate(slider))
        {
            // The dimming comes last so that it covers track and knob alike.
            Raylib.DrawRectangleRec(Paint.ToRectangle(r), Paint.ToColor(new Vector4(0f, 0f, 0f, 0.4f), item.Alpha));
        }
    }

    private void DrawDropdown(UiSystem ui, Dropdown dropdown, in UiDrawItem item)
    {
        var r = item.Rect;
        var rect = Paint.ToRectangle(r);
        if (dropdown.Owner.GetComponent<UiImage>() is null)
        {
            Raylib.DrawRectangleRec(rect, Paint.ToColor(ControlFill, item.Alpha));
            Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, item.Scale), Paint.ToColor(dropdown.IsOpen ? Accent : ControlEdge, item.Alpha));
        }
        float pad = r.Height * 0.3f;
        // Leaves a square as wide as the control is high for the arrow. At 200 by 40 the padding
        // is 12 and the text gets 148, ending 160 from the left, where the arrow's square begins.
        var textRect = new ScreenRect(r.X + pad, r.Y, MathF.Max(0f, r.Width - (r.Height + pad)), r.Height);
        DrawText(dropdown.Caption, textRect, r.Height * 0.5f, Paint.ToColor(Ink, item.Alpha), UiAlign.Left, wrap: false);
        // The arrow points down while closed, up while the list is open.
        float a = r.Height * 0.18f;
        var c = new Vector2(r.Right - (r.Height * 0.5f), r.Y + (r.Height * 0.5f));
        var ink = Paint.ToColor(Ink, item.Alpha);
        if (dropdown.IsOpen)
        {
            // raylib wants triangle corners in counter-clockwise order as seen on screen and culls
            // the other winding. Keep the order in both branches when changing the shape.
            Raylib.DrawTriangle(new Vector2(c.X, c.Y - a), new Vector2(c.X - a, c.Y + a), new Vector2(c.X + a, c.Y + a), ink);
        }
        else
        {
            Raylib.DrawTriangle(new Vector2(c.X - a, c.Y - a), new Vector2(c.X, c.Y + a), new Vector2(c.X + a, c.Y - a), ink);
        }
        // Drawn after the caption and arrow, so the tint lies over them as well.
        StateTint(ui, dropdown, rect, item.Alpha);
    }

    private void DrawOption(Dropdown dropdown, in UiDrawItem item, bool hovered)
    {
        var r = item.Rect;
        var rect = Paint.ToRectangle(r);
        var fill = hovered ? new Vector4(0.28f, 0.24f, 0.18f, 0.97f) : new Vector4(0.10f, 0.10f, 0.12f, 0.97f);
        Raylib.DrawRectangleRec(rect, Paint.ToColor(fill, item.Alpha));
        Raylib.DrawRectangleLinesEx(rect, 1f, Paint.ToColor(ControlEdge * new Vector4(1f, 1f, 1f, 0.5f), item.Alpha));
        float pad = r.Height * 0.3f;
        bool chosen = dropdown.Value == item.Option;
        // An index past the end of the options, or a null entry, gives an empty text: the row's
        // box is drawn without a caption.
        var text = item.Option < dropdown.Options.Count ? dropdown.Options[item.Option] ?? "" : "";
        DrawText(text, new ScreenRect(r.X + pad, r.Y, MathF.Max(0f, r.Width - (2f * pad)), r.Height), r.Height * 0.5f, Paint.ToColor(chosen ? Accent : Ink, item.Alpha), UiAlign.Left, wrap: false);
    }

    /// <summary>
    /// Lays at most one tint over a control. Being inoperable wins over being pressed, and pressed
    /// wins over hovered, so a disabled control shows no reaction to the pointer.
    /// </summary>
    private static void StateTint(UiSystem ui, UiControl control, Rectangle rect, float alpha)
    {
        if (!ui.CanOperate(control))
        {
            Raylib.DrawRectangleRec(rect, Paint.ToColor(new Vector4(0f, 0f, 0f, 0.35f), alpha));
        }
        else if (control.IsPressed)
        {
            Raylib.DrawRectangleRec(rect, Paint.ToColor(new Vector4(0f, 0f, 0f, 0.25f), alpha));
        }
        else if (control.IsHovered)
        {
            Raylib.DrawRectangleRec(rect, Paint.ToColor(new Vector4(1f, 0.9f, 0.7f, 0.12f), alpha));
        }
    }

    private bool TryTexture(int id, out Texture2D texture)
    {
        // The out value must be set even when there is no bank and TryGet is not reached; the
        // caller then gets an empty texture together with false.
        texture = default;
        return _textures is not null && _textures.TryGet(id, out texture);
    }
}

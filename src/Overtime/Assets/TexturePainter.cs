/*
 * Paints signs, a mock computer desktop and camera footage into render textures held by
 * GameTextures. Sign, Desktop and VideoFrame each read the target's pixel size, call Begin, draw
 * back to front in proportion to that size, then call End, which also rebuilds the mipmaps.
 * GameTextures remembers a single texture being drawn, so these calls must not nest. No state is
 * kept between calls: even the video's noise is computed from the time passed in.
 */
using System.Numerics;
using Overtime.Render;
using Raylib_cs;

namespace Overtime.Assets;

/// <summary>What the old computer's screen shows.</summary>
public struct DesktopView
{
    /// <summary>
    /// The strings may be null: Desktop substitutes "Error", an empty message, "video.avi" or "3:07
    /// AM".
    /// </summary>
    public bool ShowError;
    public string ErrorTitle;
    public string ErrorMessage;
    public bool ShowVideoIcon;
    public string VideoLabel;
    public string Clock;

    /// <summary>The mouse pointer's position in texture pixels, or negative for none.</summary>
    public Vector2 Cursor;
}

/// <summary>Ready-made pictures for <see cref="GameTextures"/>. Each call redraws the whole texture.</summary>
public static class TexturePainter
{
    private static readonly Color Teal = new(0, 128, 128, 255);
    private static readonly Color Silver = new(192, 192, 192, 255);
    private static readonly Color Shadow = new(128, 128, 128, 255);
    private static readonly Color Navy = new(0, 0, 128, 255);

    /// <summary>A flat sign: background, a border and the text as large as fits.</summary>
    public static void Sign(GameTextures textures, int id, FontSet fonts, ReadOnlySpan<char> text, Color background, Color ink, Color border)
    {
        // Target indexes the list without the checks TryGet makes, so `id` must be a live one from
        // GameTextures.Create.
        var target = textures.Target(id);
        int w = target.Texture.Width, h = target.Texture.Height;
        float edge = SignEdge(w, h);
        textures.Begin(id);
        Raylib.ClearBackground(background);
        Raylib.DrawRectangleLinesEx(new Rectangle(edge, edge, w - 2 * edge, h - 2 * edge), edge, border);
        // Text that fits at no size is drawn at SignMinTextSize and may overrun the box. At a
        // height of 17 or less the starting size is already below that minimum, so no fitting is
        // tried.
        fonts.DrawWrappedFit(text, SignTextBox(w, h), SignMaxTextSize(h), SignMinTextSize, ink);
        textures.End();
    }

    /// <summary>The smallest size a sign shrinks its text to.</summary>
    public const float SignMinTextSize = 8f;

    /// <summary>Where a sign of <paramref name="w"/> x <paramref name="h"/> pixels writes its text, inside the border.</summary>
    public static Rectangle SignTextBox(int w, int h)
    {
        // The border fills the second edge-width from the outside and the third is a gap. For 256
        // x 128 the edge is 5.12, so text starts at 15.36 in a box of 225.28 x 97.28.
        float edge = SignEdge(w, h);
        return new Rectangle(edge * 3, edge * 3, w - edge * 6, h - edge * 6);
    }

    /// <summary>The size a sign's text starts from before it shrinks to fit.</summary>
    public static float SignMaxTextSize(int h) => h * 0.45f;

    /// <summary>
    /// 4% of the shorter side; the 2-pixel floor takes over below 50 pixels.
    /// </summary>
    private static float SignEdge(int w, int h) => MathF.Max(2f, MathF.Min(w, h) * 0.04f);

    /// <summary>An old desktop: icons, a taskbar with a clock and, when asked, an error box in front.</summary>
    public static void Desktop(GameTextures textures, int id, FontSet fonts, in DesktopView view)
    {
        var target = textures.Target(id);
        int w = target.Texture.Width, h = target.Texture.Height;
        // The layout is mostly in 24ths of the height. At 480 high a unit is 20 pixels and the
        // taskbar 32.
        float unit = h / 24f;
        textures.Begin(id);
        Raylib.ClearBackground(Teal);

        // Picture and label together take 3.3 units, which fits the 4-unit spacing between icons.
        Icon(fonts, new Vector2(unit * 1.2f, unit * 1.0f), unit, "My Computer", new Color(200, 200, 200, 255));
        Icon(fonts, new Vector2(unit * 1.2f, unit * 5.0f), unit, "Recycle Bin", new Color(170, 190, 170, 255));
        if (view.ShowVideoIcon)
        {
            Icon(fonts, new Vector2(unit * 1.2f, unit * 9.0f), unit, view.VideoLabel ?? "video.avi", new Color(230, 200, 90, 255));
        }

        // Taskbar.
        float bar = unit * 1.6f;
        Raylib.DrawRectangleRec(new Rectangle(0, h - bar, w, bar), Silver);
        Raylib.DrawLineEx(new Vector2(0, h - bar), new Vector2(w, h - bar), 2f, Color.White);
        // Bevel strokes only the edges, so the button's face is the silver bar painted before it.
        Bevel(new Rectangle(unit * 0.2f, h - bar + unit * 0.2f, unit * 4f, bar - unit * 0.4f), raised: true);
        fonts.DrawWrapped("Start", new Rectangle(unit * 0.2f, h - bar + unit * 0.2f, unit * 4f, bar - unit * 0.4f), unit * 0.8f, Color.Black);
        var clockBox = new Rectangle(w - unit * 5f, h - bar + unit * 0.2f, unit * 4.8f, bar - unit * 0.4f);
        Bevel(clockBox, raised: false);
        fonts.DrawWrapped(view.Clock ?? "3:07 AM", clockBox, unit * 0.75f, Color.Black);

        // Painted after the desktop to cover it, and before the pointer, which stays on top.
        if (view.ShowError)
        {
            var box = new Rectangle(w * 0.22f, h * 0.28f, w * 0.56f, h * 0.36f);
            Raylib.DrawRectangleRec(new Rectangle(box.X + 4, box.Y + 4, box.Width, box.Height), new Color(0, 0, 0, 110));
            Raylib.DrawRectangleRec(box, Silver);
            Bevel(box, raised: true);
            var title = new Rectangle(box.X + 3, box.Y + 3, box.Width - 6, unit * 1.3f);
            Raylib.DrawRectangleGradientH((int)title.X, (int)title.Y, (int)title.Width, (int)title.Height, Navy, new Color(16, 132, 208, 255));
            // The title's box ends 1.6 units from the right and the close button starts at 1.2, so
            // they do not touch.
            fonts.DrawWrapped(view.ErrorTitle ?? "Error", new Rectangle(title.X + unit * 0.4f, title.Y, title.Width - unit * 2f, title.Height), unit * 0.8f, Color.White, TextAlign.Left);
            var close = new Rectangle(title.X + title.Width - unit * 1.2f, title.Y + unit * 0.15f, unit * 1.0f, title.Height - unit * 0.3f);
            Raylib.DrawRectangleRec(close, Silver);
            Bevel(close, raised: true);
            fonts.DrawWrapped("x", close, unit * 0.8f, Color.Black);

            var iconCentre = new Vector2(box.X + unit * 2.2f, box.Y + unit * 4.0f);
            Raylib.DrawCircleV(iconCentre, unit * 1.1f, new Color(200, 0, 0, 255));
            Raylib.DrawLineEx(iconCentre - new Vector2(unit * 0.5f), iconCentre + new Vector2(unit * 0.5f), unit * 0.25f, Color.White);
            Raylib.DrawLineEx(iconCentre + new Vector2(-unit * 0.5f, unit * 0.5f), iconCentre + new Vector2(unit * 0.5f, -unit * 0.5f), unit * 0.25f, Color.White);
            // Starts right of the icon, whose edge is at 3.3 units, and stops above the OK button.
            // At 480 high it ends 115.8 pixels down the box and the button starts at 130.8.
            var message = new Rectangle(box.X + unit * 4f, title.Y + title.Height + unit * 0.6f, box.Width - unit * 4.8f, box.Height - title.Height - unit * 3.6f);
            fonts.DrawWrappedFit(view.ErrorMessage ?? string.Empty, message, unit * 0.85f, 8f, Color.Black, TextAlign.Left);
            var ok = new Rectangle(box.X + box.Width / 2f - unit * 2.2f, box.Y + box.Height - unit * 2.1f, unit * 4.4f, unit * 1.4f);
            Bevel(ok, raised: true);
            fonts.DrawWrapped("OK", ok, unit * 0.8f, Color.Black);
        }

        // Zero counts as a position, so a default view shows the pointer in the top-left corner;
        // hiding it takes a negative coordinate.
        if (view.Cursor.X >= 0 && view.Cursor.Y >= 0)
        {
            var p = view.Cursor;
            // raylib wants the corners counter-clockwise on screen; in the other order the
            // triangle is culled.
            Raylib.DrawTriangle(p, p + new Vector2(0, unit * 1.2f), p + new Vector2(unit * 0.8f, unit * 0.9f), Color.White);
            Raylib.DrawTriangleLines(p, p + new Vector2(0, unit * 1.2f), p + new Vector2(unit * 0.8f, unit * 0.9f), Color.Black);
        }

        textures.End();
    }

    /// <summary>
    /// One frame of grainy security-camera footage at `time` seconds: a dim room, a figure that sways, rolling
    /// noise, a REC mark and the caption burnt in at the bottom.
    /// </summary>
    public static void VideoFrame(GameTextures textures, int id, FontSet fonts, float time, ReadOnlySpan<char> caption)
    {
        var target = textures.Target(id);
        int w = target.Texture.Width, h = target.Texture.Height;
        // Grain and flicker change 12 times a second, while sway and the rolling band follow
        // `time` directly.
        int frame = (int)(time * 12f);
        float flicker = 0.85f + 0.15f * Hash01(frame * 7 + 3);
        textures.Begin(id);
        Raylib.ClearBackground(Scale(new Color(28, 34, 30, 255), flicker));

        // Floor, back wall and a door frame.
        Raylib.DrawRectangle(0, (int)(h * 0.62f), w, h, Scale(new Color(40, 44, 38, 255), flicker));
        // Its foot, at 0.18 + 0.44 = 0.62 of the height, meets the floor line.
        Raylib.DrawRectangle((int)(w * 0.62f), (int)(h * 0.18f), (int)(w * 0.16f), (int)(h * 0.44f), Scale(new Color(12, 14, 12, 255), flicker));

        // The figure.
        float sway = MathF.Sin(time * 1.3f) * w * 0.01f;
        float fx = w * 0.38f + sway;
        var body = Scale(new Color(8, 9, 8, 255), flicker);
        Raylib.DrawCircleV(new Vector2(fx, h * 0.3f), h * 0.06f, body);
        // The feet reach 0.66 of the height, below the floor line, so the figure stands in front
        // of the wall.
        Raylib.DrawRectangleRounded(new Rectangle(fx - w * 0.05f, h * 0.36f, w * 0.1f, h * 0.3f), 0.4f, 4, body);

        // Grain and a rolling band.
        for (int i = 0; i < 500; i++)
        {
            // `frame` in the seed moves every speck on each new frame; x and y use different
            // multipliers so the specks do not line up.
            float x = Hash01(frame * 1013 + i * 7) * w;
            float y = Hash01(frame * 613 + i * 13 + 1) * h;
            byte v = (byte)(60 + Hash01(frame + i * 31) * 140);
            Raylib.DrawRectangle((int)x, (int)y, 2, 1, new Color(v, v, v, (byte)90));
        }

        // Sweeps from 20 pixels above the picture to 20 below, about every 2.9 seconds. At time 1
        // and height 180 it is at 0.35 * 220 - 20 = 57.
        float band = (time * 0.35f % 1f) * (h + 40) - 20;
        Raylib.DrawRectangle(0, (int)band, w, (int)(h * 0.05f), new Color(255, 255, 255, 18));
        for (int y = 0; y < h; y += 3)
        {
            // Darkens every third row of the scene; the REC mark and caption come later and stay
            // unstriped.
            Raylib.DrawLine(0, y, w, y, new Color(0, 0, 0, 40));
        }

        float unit = h / 18f;
        // On for six frames, off for six: lit at 2.0 seconds (24 / 6 = 4), dark at 2.5 (30 / 6 =
        // 5).
        if ((frame / 6) % 2 == 0)
        {
            Raylib.DrawCircleV(new Vector2(unit * 1.2f, unit * 1.2f), unit * 0.45f, new Color(220, 20, 20, 255));
        }

        fonts.Draw("REC", new Vector2(unit * 2f, unit * 0.6f), unit * 1.1f, new Color(230, 230, 230, 230));
        if (!caption.IsEmpty)
        {
            var box = new Rectangle(unit, h - unit * 4f, w - unit * 2f, unit * 3.2f);
            Raylib.DrawRectangleRec(box, new Color(0, 0, 0, 150));
            // At the default line spacing two lines at full size need 3.84 units and the box has
            // 3.2, so a longer caption shrinks.
            fonts.DrawWrappedFit(caption, box, unit * 1.6f, 8f, new Color(255, 240, 120, 255));
        }

        textures.End();
    }

    private static void Icon(FontSet fonts, Vector2 at, float unit, string label, Color color)
    {
        var body = new Rectangle(at.X + unit * 0.6f, at.Y, unit * 1.8f, unit * 1.6f);
        Raylib.DrawRectangleRec(body, color);
        Raylib.DrawRectangleLinesEx(body, 1f, Color.Black);
        // Picture and label are both centred 1.5 units right of `at.X`.
        var text = new Rectangle(at.X - unit * 0.6f, at.Y + unit * 1.7f, unit * 4.2f, unit * 1.6f);
        fonts.DrawWrapped(label, text, unit * 0.7f, Color.White, TextAlign.Center, VerticalAlign.Top);
    }

    private static void Bevel(Rectangle r, bool raised)
    {
        // Light falls from the top left; swapping the two colours makes the box look sunken.
        var light = raised ? Color.White : Shadow;
        var dark = raised ? Shadow : Color.White;
        Raylib.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y), 2f, light);
        Raylib.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.X, r.Y + r.Height), 2f, light);
        Raylib.DrawLineEx(new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), 2f, dark);
        Raylib.DrawLineEx(new Vector2(r.X + r.Width, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), 2f, dark);
    }

    /// <summary>
    /// Alpha is kept, and clamping comes before the byte cast so a large `k` cannot wrap a channel.
    /// </summary>
    private static Color Scale(Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    /// <summary>
    /// The same `n` gives the same value, so a given time redraws the same picture.
    /// </summary>
    private static float Hash01(int n)
    {
        uint x = (uint)n * 747796405u + 2891336453u;
        // The top four bits choose a shift of 4 to 19.
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        // A float holds 24 bits exactly, so the result stays below 1.
        return (x & 0xFFFFFF) / (float)0x1000000;
    }
}

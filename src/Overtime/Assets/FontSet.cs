using System.Numerics;
using Raylib_cs;

namespace Overtime.Assets;

public enum TextAlign : byte
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign : byte
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// The game's one text face: a system TrueType font when one is found, otherwise raylib's built-in pixel font
/// drawn at whole multiples of its size so it stays sharp. Needs the window to exist.
/// </summary>
public sealed unsafe class FontSet : ITextMeasure, IDisposable
{
    private const int BuiltInSize = 10;
    private readonly List<TextLine> _lines = [];
    private readonly bool _ownsFont;
    private bool _disposed;

    private FontSet(Font font, bool trueType, string? path)
    {
        Font = font;
        IsTrueType = trueType;
        SourcePath = path;
        _ownsFont = trueType;
    }

    public Font Font { get; }

    public bool IsTrueType { get; }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? SourcePath { get; }

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Loads the first system font found (rasterised at `rasterSize` pixels), or falls back to the built-in one.</summary>
    public static FontSet Load(Action<string>? log = null, int rasterSize = 64, string? preferredPath = null)
    {
        string? path = preferredPath is not null && File.Exists(preferredPath) ? preferredPath : FontLocator.Find(File.Exists);
        if (path is not null)
        {
            int[] codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, rasterSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                var texture = font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                font.Texture = texture;
                log?.Invoke($"Fonts: using {path}.");
                return new FontSet(font, trueType: true, path);
            }

            log?.Invoke($"Fonts: could not load {path}; using the built-in font.");
        }
        else
        {
            log?.Invoke("Fonts: no system font found; using the built-in font.");
        }

        return new FontSet(Raylib.GetFontDefault(), trueType: false, null);
    }

    /// <summary>The size text is really drawn at: as asked for a TrueType font, whole steps for the built-in one.</summary>
    public float SnapSize(float size)
    {
        if (IsTrueType)
        {
            return MathF.Max(1f, size);
        }

        return MathF.Max(1f, MathF.Floor(size / BuiltInSize)) * BuiltInSize;
    }

    public float Width(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        float s = SnapSize(size);
        return Raylib.MeasureTextEx(Font, Utf8Scratch.Encode(text), s, Spacing(s)).X;
    }

    public float LineHeight(float size) => SnapSize(size) * LineSpacing;

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (text.IsEmpty)
        {
            return;
        }

        float s = SnapSize(size);
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        Raylib.DrawTextEx(Font, Utf8Scratch.Encode(text), at, s, Spacing(s), color);
    }

    /// <summary>Draws `text` wrapped to the box's width, aligned inside it. Lines below the box are still drawn.</summary>
    public void DrawWrapped(ReadOnlySpan<char> text, Rectangle box, float size, Color color, TextAlign align = TextAlign.Center, VerticalAlign vertical = VerticalAlign.Middle)
    {
        TextLayout.Wrap(text, box.Width, size, this, _lines);
        float lineHeight = LineHeight(size);
        float glyphHeight = SnapSize(size);
        float blockHeight = _lines.Count == 0 ? 0f : (_lines.Count - 1) * lineHeight + glyphHeight;
        float y = vertical switch
        {
            VerticalAlign.Top => box.Y,
            VerticalAlign.Bottom => box.Y + box.Height - blockHeight,
            _ => box.Y + (box.Height - blockHeight) / 2f,
        };

        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - line.Width,
                _ => box.X + (box.Width - line.Width) / 2f,
            };
            Draw(text.Slice(line.Start, line.Length), new Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    /// <summary>Like <see cref="DrawWrapped"/>, shrinking the size (down to `minSize`) until the text fits the box.</summary>
    public void DrawWrappedFit(ReadOnlySpan<char> text, Rectangle box, float maxSize, float minSize, Color color, TextAlign align = TextAlign.Center, VerticalAlign vertical = VerticalAlign.Middle)
    {
        float step = IsTrueType ? MathF.Max(1f, maxSize * 0.05f) : BuiltInSize;
        float size = TextLayout.FitSize(text, box.Width, box.Height, maxSize, minSize, step, this, _lines);
        DrawWrapped(text, box, size, color, align, vertical);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_ownsFont)
        {
            Raylib.UnloadFont(Font);
        }
    }

    private float Spacing(float snappedSize) => IsTrueType ? 0f : snappedSize / BuiltInSize;

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6]);
        return [.. list];
    }
}

using System.Numerics;
using Overtime.Assets;
using Overtime.Desktop.World;
using Overtime.Platform.Logging;
using Overtime.Platform.Rendering;
using Overtime.Render;
using Raylib_cs;

namespace Overtime.Desktop.Painting;

/// <summary>
/// The textures the game draws itself, by the names shapes and UI images give: "sign" (the shape's text on a
/// plate of its colour), "desktop" (the old computer; a text shows as its error box), "video" (the tape, with
/// the text as its caption, redrawn every frame it is seen). Each distinct sign or desktop is painted once and
/// kept while it is drawn; one not asked for in two seconds (its scene is gone, its object switched off) is
/// released and painted again if it comes back. An unknown name is reported once and drawn untextured.
/// </summary>
public sealed class TextureBank : IShapeTextures, IDisposable
{
    public const string SignName = "sign";
    public const string DesktopName = "desktop";
    public const string VideoName = "video";

    public const int SignWidth = 512;

    // A painted texture is kept this many frames after it was last asked for; the sweep runs this often too.
    private const int KeepFrames = 120;

    private readonly GameTextures _textures;
    private readonly FontSet _fonts;
    private readonly Log _log;
    private readonly KeptWhileUsed<(string Text, uint Color, int Height)> _signs = new();
    private readonly KeptWhileUsed<string> _desktops = new(StringComparer.Ordinal);
    private readonly Action<int> _release;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private int _video;
    private long _videoFrame = -1;
    private string _videoCaption = "";
    private long _frame;
    private float _time;

    public TextureBank(GameTextures textures, FontSet fonts, Log log)
    {
        _textures = textures;
        _fonts = fonts;
        _log = log;
        _release = textures.Destroy;
    }

    /// <summary>Called once a frame before drawing: the video's clock.</summary>
    public void BeginFrame(float seconds)
    {
        _frame++;
        _time = seconds;
        if (_frame % KeepFrames == 0)
        {
            _signs.Sweep(_frame, KeepFrames, _release);
            _desktops.Sweep(_frame, KeepFrames, _release);
        }
    }

    public int TextureFor(Shape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        return ForName(shape.Texture, shape.Text, shape.Color, SignHeight(shape));
    }

    /// <summary>A texture by name for a UI image (no per-image text).</summary>
    public int ForImage(string name, Vector4 color) => ForName(name, "", color, SignWidth / 4);

    public bool TryGet(int id, out Texture2D texture) => _textures.TryGet(id, out texture);

    public void Dispose()
    {
        _signs.Clear(_release);
        _desktops.Clear(_release);
        if (_video != 0)
        {
            _textures.Destroy(_video);
        }
        _video = 0;
    }

    private int ForName(string name, string text, Vector4 color, int signHeight)
    {
        switch (name)
        {
            case "":
                return 0;
            case SignName:
                return Sign(text ?? "", color, signHeight);
            case DesktopName:
                return Desktop(text ?? "");
            case VideoName:
                return Video(text ?? "");
            default:
                if (_reported.Add(name))
                {
                    _log.Warning($"no game texture named '{name}'; drawing it untextured");
                }
                return 0;
        }
    }

    private int Sign(string text, Vector4 color, int height)
    {
        var (plate, ink) = SignColors(color);
        var key = (text, PackedColor(ink), height);
        if (_signs.TryUse(key, _frame, out int id))
        {
            return id;
        }
        id = _textures.Create(SignWidth, height);
        TexturePainter.Sign(_textures, id, _fonts, text, plate, ink, ink);
        _signs.Add(key, id, _frame);
        return id;
    }

    private int Desktop(string error)
    {
        if (_desktops.TryUse(error, _frame, out int id))
        {
            return id;
        }
        id = _textures.Create(640, 480);
        var view = new DesktopView
        {
            ShowError = error.Length > 0,
            ErrorTitle = "Error",
            ErrorMessage = error,
            ShowVideoIcon = true,
            VideoLabel = "tape_03.avi",
            Clock = "3:07 AM",
            Cursor = new Vector2(-1f, -1f),
        };
        TexturePainter.Desktop(_textures, id, _fonts, view);
        _desktops.Add(error, id, _frame);
        return id;
    }

    private int Video(string caption)
    {
        if (_video == 0)
        {
            _video = _textures.Create(320, 240);
        }
        // Painted at most once a frame, whatever number of screens show it.
        if (_videoFrame != _frame || !ReferenceEquals(caption, _videoCaption))
        {
            _videoFrame = _frame;
            _videoCaption = caption;
            TexturePainter.VideoFrame(_textures, _video, _fonts, _time, caption);
        }
        return _video;
    }

    // A sign keeps the proportions of the face it is drawn on, so its letters are not stretched.
    public static int SignHeight(Shape shape)
    {
        var scale = shape.Transform.LossyScale * shape.Size;
        float w = MathF.Abs(scale.X);
        float h = MathF.Abs(scale.Y);
        if (!(w > 1e-4f) || !float.IsFinite(h))
        {
            return SignWidth / 4;
        }
        int height = (int)MathF.Round(SignWidth * h / w / 16f) * 16;
        return Math.Clamp(height, 32, SignWidth * 2);
    }

    /// <summary>A sign's letters are the shape's colour, on a plate a seventh as bright.</summary>
    public static (Color Plate, Color Ink) SignColors(Vector4 color)
    {
        var ink = Paint.ToColor(new Vector4(color.X, color.Y, color.Z, 1f));
        return (new Color((byte)(ink.R / 7), (byte)(ink.G / 7), (byte)(ink.B / 7), (byte)255), ink);
    }

    private static uint PackedColor(Color c) => ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;
}

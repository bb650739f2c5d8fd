using Overtime.Platform.Storage;
using Raylib_cs;

namespace Overtime.Desktop.Windowing;

/// <summary>
/// The game's window: 1280 x 720 to begin with, resizable, sharp on high-density displays, vertical sync,
/// the game's own icon; F11 or Alt+Enter switch to borderless full screen and back. Also applies the cursor
/// state the game asks for and saves screenshots.
/// </summary>
public sealed unsafe class GameWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Overtime";

    private bool _cursorLocked;
    private bool _cursorHidden;
    private bool _closed;

    private readonly LibraryCaptures _captures;

    private GameWindow(LibraryCaptures captures) => _captures = captures;

    /// <summary>
    /// Opens the window; raylib's own chatter is limited to warnings and errors. With no display or no usable
    /// OpenGL the reason goes to <paramref name="unavailable"/> and the process ends (see <see cref="RaylibTrace"/>),
    /// or, should raylib return, <see cref="WindowUnavailableException"/> is thrown.
    /// </summary>
    public static GameWindow Open(bool vsync, Action<string> unavailable, (int Width, int Height)? size = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibTrace.Install(unavailable);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        RaylibTrace.Opening = true;
        var captures = LibraryCaptures.OpenWindow(() => Raylib.InitWindow(size?.Width ?? DefaultWidth, size?.Height ?? DefaultHeight, Title));
        RaylibTrace.Opening = false;
        if (!Raylib.IsWindowReady())
        {
            throw WindowUnavailableException.Describe();
        }
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game (the pause menu), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        var window = new GameWindow(captures);
        window.SetIcon();
        return window;
    }

    /// <summary>Width in screen units, the space the UI and the pointer use.</summary>
    public static int Width => Raylib.GetScreenWidth();

    public static int Height => Raylib.GetScreenHeight();

    /// <summary>Height of the framebuffer in pixels (larger than <see cref="Height"/> on high-density displays).</summary>
    public static int RenderHeight => Raylib.GetRenderHeight();

    public static bool Focused => Raylib.IsWindowFocused();

    /// <summary>True once the user closed the window.</summary>
    public static bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>F11, or Alt with Enter, switches between a window and borderless full screen; true when it did.</summary>
    public static bool HandleHotkeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            if (Raylib.IsWindowFullscreen())
            {
                Raylib.ToggleFullscreen();
            }
            else
            {
                Raylib.ToggleBorderlessWindowed();
            }
            return true;
        }
        return false;
    }

    public static bool ScreenshotRequested => Raylib.IsKeyPressed(KeyboardKey.F12);

    /// <summary>
    /// Drops raylib's own picture of an F12 press: it takes it as it reads the keys, at the end of the frame before
    /// the game sees the press.
    /// </summary>
    public void DropLibraryCaptures() => _captures.Drop();

    /// <summary>
    /// Applies the game's cursor state. The cursor is only really captured while the window has the focus and
    /// capturing is allowed (not with touch controls, which need the pointer). Returns whether it is captured.
    /// </summary>
    public bool ApplyCursor(bool locked, bool visible, bool allowCapture)
    {
        bool capture = locked && allowCapture && Focused;
        if (capture != _cursorLocked)
        {
            _cursorLocked = capture;
            if (capture)
            {
                Raylib.DisableCursor();
                _cursorHidden = true;
            }
            else
            {
                Raylib.EnableCursor();
                _cursorHidden = false;
            }
        }
        if (!capture)
        {
            // With touch controls the mouse stands in for a finger, so it stays in sight.
            bool hide = !visible && allowCapture;
            if (hide != _cursorHidden)
            {
                _cursorHidden = hide;
                if (hide)
                {
                    Raylib.HideCursor();
                }
                else
                {
                    Raylib.ShowCursor();
                }
            }
        }
        return capture;
    }

    /// <summary>
    /// Saves what has been drawn so far this frame as a PNG; call before EndDrawing. The picture is encoded in memory,
    /// written to a new file beside the target and renamed over it, so the target is either the whole picture or left
    /// as it was, never a cut-off or empty file. Null on success, else what went wrong.
    /// </summary>
    public static string? SaveScreenshot(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (string.IsNullOrWhiteSpace(path))
        {
            return "the file name is empty";
        }
        string? temp = null;
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            if (Directory.Exists(full))
            {
                return "it is a folder";
            }
            byte[]? png = EncodeScreen();
            if (png is null)
            {
                return "the picture could not be encoded";
            }
            string name = $"{full}.{Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6))}.tmp";
            // A write that fails removes its own file.
            DiskFileSystem.Instance.WriteFlushed(name, png);
            temp = name;
            File.Move(name, full, overwrite: true);
            temp = null;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
        finally
        {
            if (temp is not null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The failure reported is the rename's.
                }
            }
        }
    }

    private static byte[]? EncodeScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
            {
                data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }
            if (data is null || size <= 0)
            {
                return null;
            }
            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        Raylib.CloseWindow();
        _captures.Dispose();
    }

    private void SetIcon()
    {
        byte[] pixels = WindowIcon.Pixels();
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = WindowIcon.Size,
                Height = WindowIcon.Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // GLFW copies the pixels, so the managed buffer may go once the call returns.
            Raylib.SetWindowIcon(image);
        }
    }
}

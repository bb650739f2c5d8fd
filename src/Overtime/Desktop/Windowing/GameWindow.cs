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
    public static GameWindow Open(bool vsync, Action<string> unavailable)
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
        var captures = LibraryCaptures.OpenWindow(() => Raylib.InitWindow(DefaultWidth, DefaultHeight, Title));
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

    /// <summary>F11, or Alt with Enter, switches between a window and borderless full screen.</summary>
    public static void HandleHotkeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            Raylib.ToggleBorderlessWindowed();
        }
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

    /// <summary>Saves what has been drawn so far this frame as a PNG; call before EndDrawing. False on failure.</summary>
    public static bool SaveScreenshot(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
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

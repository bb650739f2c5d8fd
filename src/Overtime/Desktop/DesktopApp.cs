using System.Globalization;
using Overtime.Assets;
using Overtime.Audio;
using Overtime.Desktop.Devices;
using Overtime.Desktop.Painting;
using Overtime.Desktop.Sound;
using Overtime.Desktop.Windowing;
using Overtime.Desktop.World;
using Overtime.Platform.Ads;
using Overtime.Platform.Core;
using Overtime.Platform.Options;
using Overtime.Platform.Ui;
using Overtime.Render;
using Overtime.Shipping;
using Raylib_cs;

namespace Overtime.Desktop;

/// <summary>
/// Everything the game needs on a desktop: the window, the renderer, the font, the sound output and the
/// devices, bound to one engine. A frame is <see cref="Update"/> (devices, engine, sound), <see cref="Draw"/>
/// (scene, UI, adverts, touch controls) and <see cref="EndFrame"/>; the launcher's window loop calls them and
/// owns the frame.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly AdServices _ads;
    private bool _focused = true;
    private bool _captured;
    // The scene whose load was last followed by a MemorySettle run.
    private Scene? _settledScene;
    private bool _touchShown;
    private bool _disposed;
    private readonly WindowSettings _window = new();

    private DesktopApp(Engine engine, DesktopOptions options)
    {
        _options = options;
        Engine = engine;
        _ads = Engine.Ads;
        Window = GameWindow.Open(options.Vsync, Engine.Log.Error, options.WindowSize);
        CrashContext.Gpu = GlStrings.Read();
        Engine.Log.Engine("graphics: " + CrashContext.Gpu);
        Action<string> log = Engine.Log.Engine;
        Renderer = new Renderer(log, options.CacheFolder);
        Fonts = FontSet.Load(log);
        Audio = AudioOut.Open(log, options.AudioRecording);
        Audio.Preload();
        Sound = new AudioBridge(Engine, Audio);
        Textures = new TextureBank(Renderer.Textures, Fonts, Engine.Log);
        Ui = new UiPainter(Fonts, Textures);
        AdPainter = new AdPainter(Ui);
        TouchPainter = new TouchPainter(Ui);
        Input = new DesktopInput(Engine, _ads.Screen) { PointerFromMouse = !options.ScriptedPointer, WalkingWanted = options.TouchWalking, ActingWanted = options.TouchActing, DialsWanted = options.TouchDials };
        Engine.Input.AddSource(Input);
        Scene = new SceneDrawer { TouchControlsObject = options.TouchControlsObject, Materials = Renderer.Materials };
        Engine.Platform.Resolutions = WindowSettings.Resolutions();
        if (options.PlayerWindow)
        {
            _window.Restore(Engine.Options);
            _window.Apply(Engine.Options);
        }
        ApplyScreenSize();
    }

    public Engine Engine { get; }

    public GameWindow Window { get; }

    public Renderer Renderer { get; }

    public FontSet Fonts { get; }

    public AudioOut Audio { get; }

    public AudioBridge Sound { get; }

    public TextureBank Textures { get; }

    public UiPainter Ui { get; }

    public AdPainter AdPainter { get; }

    public TouchPainter TouchPainter { get; }

    public DesktopInput Input { get; }

    public SceneDrawer Scene { get; }

    public DrawList List { get; } = new();

    /// <summary>
    /// True while a full-screen advert covers the window. The game stands still meanwhile, as on a phone, unless
    /// an input script plays it.
    /// </summary>
    public bool AdvertShown => _ads.Screen.FullScreen is not null;

    public static DesktopApp Open(Engine engine, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        return new DesktopApp(engine, options);
    }

    /// <summary>
    /// Reads the window and the devices, runs one engine frame of the given real length (none while an advert
    /// stands the game still) and follows it with sound.
    /// </summary>
    public void Update(float frameSeconds)
    {
        bool toggled = GameWindow.HandleHotkeys();
        var platform = Engine.Platform;
        if (_options.PlayerWindow)
        {
            if (toggled)
            {
                _window.Toggled(Engine.Options, Engine.Settings);
            }
            _window.Apply(Engine.Options);
            _window.Remember(Engine.Options, Engine.Settings);
        }
        ApplyScreenSize();

        bool focused = GameWindow.Focused;
        if (focused != _focused)
        {
            _focused = focused;
            Engine.Log.Engine(focused ? "window: focus back" : "window: focus lost");
            _ads.Primary.AppState.Report(focused ? AppState.Foreground : AppState.Background);
        }
        platform.WindowFocused = focused;

        _touchShown = _options.Touch && Scene.TouchControlsShown;
        platform.TouchActive = _touchShown;
        Input.PollAdverts(platform.ScreenWidth, platform.ScreenHeight);
        bool advert = AdvertShown;
        if (advert && _options.Scripted)
        {
            // A scripted run plays on as it would without a window, and closes each advert once it may.
            var full = _ads.Screen.FullScreen;
            if (full is not null && full.IsCloseButtonShown(_ads.Screen.Now))
            {
                _ads.Screen.PressClose();
            }
            advert = false;
        }
        // A full-screen advert needs the pointer for its close button.
        _captured = Window.ApplyCursor(platform.CursorLocked && !advert, platform.CursorVisible || advert, allowCapture: !_touchShown);
        Input.Focused = focused;
        Input.MouseCaptured = _captured;
        Input.TouchShown = _touchShown;
        Input.ClosingKeys = IsExitKeyScene(Engine.Scene.Name);
        Sound.Background = !focused || advert;

        if (!_captured && Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero)
        {
            // The mouse is back: the ring steps aside until the next key.
            Engine.Scene.Ui.Focus.Shown = false;
        }
        if (!advert)
        {
            Engine.Step(frameSeconds);
        }
        Sound.Sync(advert ? 0f : Engine.Time.UnscaledDeltaTime);
        if (!ReferenceEquals(Engine.Scene, _settledScene))
        {
            _settledScene = Engine.Scene;
            MemorySettle.Run();
        }
    }

    /// <summary>Draws the frame; ends with the frame still open for a screenshot.</summary>
    public void Draw()
    {
        var platform = Engine.Platform;
        var scene = Engine.Scene;
        Textures.BeginFrame((float)Engine.Time.UnscaledNow);
        Scene.Build(scene, List, Textures, GameWindow.RenderHeight);
        Renderer.QualityLevel = platform.QualityLevel;
        var options = Engine.Options;
        Renderer.RenderScale = OptionTable.RenderScaleValues[options.Index(Option.RenderScale)];
        var post = List.Post;
        post.Gamma = options[Option.Gamma] / 100f;
        List.Post = post;

        var ui = scene.Ui;
        bool covered = Ui.Collect(ui, platform.ScreenWidth, platform.ScreenHeight);
        Raylib.BeginDrawing();
        // The renderer covers the whole window, so clearing it first would only cost a full-screen pass; an
        // opaque full-screen panel covers it in turn, and then the scene is not drawn at all.
        if (covered)
        {
            Renderer.Skip();
        }
        else
        {
            Renderer.Render(List);
        }

        Ui.Draw(ui, Engine.Input.PointerPosition, !_captured);
        FocusPainter.Draw(ui.Focus);
        AdPainter.DrawStrip(_ads.Screen, platform.ScreenWidth, platform.ScreenHeight);
        AdPainter.DrawBanner(_ads.Screen, platform.ScreenWidth, platform.ScreenHeight);
        if (_touchShown)
        {
            TouchPainter.Draw(Input.Touch);
        }
        // A full-screen advert covers the touch controls too, as it would on a phone.
        AdPainter.DrawFullScreen(_ads.Screen, platform.ScreenWidth, platform.ScreenHeight);
    }

    public static void EndFrame() => Raylib.EndDrawing();

    /// <summary>Saves the frame drawn so far; with no path, into the pictures folder under a dated name.</summary>
    public string? SaveScreenshot(string? path)
    {
        path ??= DefaultScreenshotPath();
        if (GameWindow.SaveScreenshot(path) is { } problem)
        {
            Engine.Log.Warning($"could not save a screenshot to {path} ({problem})");
            return null;
        }
        Engine.Log.Engine("screenshot: " + path);
        return path;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_options.PlayerWindow)
        {
            _window.Remember(Engine.Options, Engine.Settings, now: true);
        }
        Engine.Input.RemoveSource(Input);
        Sound.Dispose();
        Audio.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
        Renderer.Dispose();
        Window.Dispose();
    }

    private void ApplyScreenSize()
    {
        var platform = Engine.Platform;
        platform.ScreenWidth = Math.Max(1, GameWindow.Width);
        platform.ScreenHeight = Math.Max(1, GameWindow.Height);
        // The banner keeps its own strip and the UI is laid out beside it.
        (platform.ReservedTop, platform.ReservedBottom) = AdLayout.Reserved(platform.ScreenWidth, platform.ScreenHeight, _ads.Screen.Banner);
    }

    private bool IsExitKeyScene(string scene)
    {
        var scenes = _options.ExitKeyScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (scenes[i] == scene)
            {
                return true;
            }
        }
        return false;
    }

    private string DefaultScreenshotPath()
    {
        string name = "Overtime-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
        foreach (var folder in _options.ScreenshotFolders)
        {
            try
            {
                Directory.CreateDirectory(folder);
                return Path.Combine(folder, name);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Try the next folder.
            }
        }
        return name;
    }
}

using System.Globalization;
using System.Numerics;
using Overtime.Platform.Options;
using Overtime.Platform.Storage;
using Raylib_cs;

namespace Overtime.Desktop.Windowing;

/// <summary>
/// The player's display options on the window: windowed, borderless or exclusive full screen at the chosen size,
/// vertical sync and the frame-rate cap, applied whenever they change; and the window's place, size and monitor,
/// remembered while windowed and restored at the next start.
/// </summary>
public sealed class WindowSettings
{
    /// <summary>Sizes offered for exclusive full screen, where the monitor is at least that large.</summary>
    public static readonly (int Width, int Height)[] CommonSizes =
    [
        (3840, 2160), (2560, 1440), (1920, 1200), (1920, 1080), (1680, 1050), (1600, 900),
        (1440, 900), (1366, 768), (1280, 800), (1280, 720), (1024, 768), (800, 600),
    ];

    private const int RememberEveryFrames = 30;

    private int _applied = -1;
    private int _mode = OptionTable.Windowed;
    private string _resolution = "";
    private int _frames;
    private (int X, int Y, int W, int H, int Monitor) _kept;

    /// <summary>The sizes of the monitor the window is on, largest first.</summary>
    public static List<string> Resolutions()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor);
        int mh = Raylib.GetMonitorHeight(monitor);
        var list = new List<string>();
        foreach (var (w, h) in CommonSizes)
        {
            if (w <= mw && h <= mh)
            {
                list.Add(string.Create(CultureInfo.InvariantCulture, $"{w}x{h}"));
            }
        }
        return list;
    }

    /// <summary>Puts the window back where it was left, when that monitor and place still exist.</summary>
    public void Restore(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        int w = (int)options[Option.WindowWidth];
        int h = (int)options[Option.WindowHeight];
        int x = (int)options[Option.WindowX];
        int y = (int)options[Option.WindowY];
        int monitor = (int)options[Option.Monitor];
        if (monitor >= 0 && monitor < Raylib.GetMonitorCount())
        {
            Raylib.SetWindowMonitor(monitor);
        }
        if (w >= 320 && h >= 180)
        {
            Raylib.SetWindowSize(w, h);
        }
        if (x != int.MinValue && y != int.MinValue && OnSomeMonitor(x, y, Math.Max(w, 320), Math.Max(h, 180)))
        {
            Raylib.SetWindowPosition(x, y);
        }
        _kept = Current();
    }

    /// <summary>Applies what changed since the last call.</summary>
    public void Apply(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_applied == options.Version)
        {
            return;
        }
        _applied = options.Version;
        if (options.IsOn(Option.VSync))
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        Raylib.SetTargetFPS(OptionTable.FrameRateCapValues[options.Index(Option.FrameRateCap)]);
        int mode = options.Index(Option.WindowMode);
        if (mode != _mode || (mode == OptionTable.Exclusive && options.Resolution != _resolution))
        {
            SetMode(mode, options.Resolution);
        }
    }

    /// <summary>The window mode changed by the F11 key: the option follows.</summary>
    public void Toggled(GameOptions options, SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(options);
        _mode = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? OptionTable.Borderless : OptionTable.Windowed;
        options.Change(Option.WindowMode, _mode, store);
        _applied = options.Version;
    }

    /// <summary>Every so often, while windowed, writes the window's place and size when they changed.</summary>
    public void Remember(GameOptions options, SettingsStore store, bool now = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(store);
        if ((!now && ++_frames < RememberEveryFrames) || _mode != OptionTable.Windowed || Raylib.IsWindowFullscreen())
        {
            return;
        }
        _frames = 0;
        var c = Current();
        if (c == _kept)
        {
            return;
        }
        _kept = c;
        options.Set(Option.WindowX, c.X);
        options.Set(Option.WindowY, c.Y);
        options.Set(Option.WindowWidth, c.W);
        options.Set(Option.WindowHeight, c.H);
        options.Set(Option.Monitor, c.Monitor);
        foreach (var id in new[] { Option.WindowX, Option.WindowY, Option.WindowWidth, Option.WindowHeight, Option.Monitor })
        {
            options.Write(id, store);
        }
        store.Save();
        _applied = options.Version;
    }

    private void SetMode(int mode, string resolution)
    {
        // Back to a window first, so each change starts from the same place.
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        if (mode == OptionTable.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        else if (mode == OptionTable.Exclusive)
        {
            int monitor = Raylib.GetCurrentMonitor();
            if (!GameOptions.TryParseSize(resolution, out int w, out int h))
            {
                w = Raylib.GetMonitorWidth(monitor);
                h = Raylib.GetMonitorHeight(monitor);
            }
            Raylib.SetWindowSize(w, h);
            Raylib.ToggleFullscreen();
        }
        else if (_kept.W >= 320 && _kept.H >= 180)
        {
            Raylib.SetWindowSize(_kept.W, _kept.H);
            Raylib.SetWindowPosition(_kept.X, _kept.Y);
        }
        _mode = mode;
        _resolution = resolution;
    }

    private static (int X, int Y, int W, int H, int Monitor) Current()
    {
        Vector2 p = Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetCurrentMonitor());
    }

    // At least a corner's worth of the title bar on some monitor, so the window can be grabbed.
    private static bool OnSomeMonitor(int x, int y, int w, int h)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            int mx = (int)p.X;
            int my = (int)p.Y;
            int mw = Raylib.GetMonitorWidth(m);
            int mh = Raylib.GetMonitorHeight(m);
            if (x + Math.Min(w, 100) > mx && x < mx + mw - 50 && y >= my - 10 && y < my + mh - 50)
            {
                return true;
            }
        }
        return false;
    }
}

using System.Diagnostics;
using System.Globalization;
using Overtime.Desktop;
using Overtime.Desktop.Bench;
using Overtime.Desktop.Windowing;
using Overtime.Game.frontend;
using Overtime.Platform.Options;
using Raylib_cs;

namespace Overtime.App;

/// <summary>The game in a desktop window. This loop owns the window frame: devices and engine, the host's after-frame work, drawing, saving, showing.</summary>
public static class WindowRunner
{
    public static int Run(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        try
        {
            return host.Options.BenchRenderFrames is { } benchFrames ? Bench(host, benchFrames) : Play(host);
        }
        catch (WindowUnavailableException ex)
        {
            // On the console and in the log, once; nothing of raylib was left open.
            host.Engine.Log.Error(ex.Message);
            return WindowUnavailableException.ExitCode;
        }
    }

    private static int Bench(GameHost host, int benchFrames)
    {
        // --scene narrows the run to one scene, for quick comparisons.
        IReadOnlyList<string> scenes = host.Options.SceneGiven ? [host.Options.Scene] : GameScenes.All;
        using var bench = DesktopApp.Open(host.Engine, DesktopFor(host, vsync: false));
        return RenderBench.Run(bench, host.Source.Folder, scenes, benchFrames);
    }

    private static int Play(GameHost host)
    {
        var desktop = DesktopFor(host, vsync: true);
        if (host.FreshStart && desktop.PlayerWindow)
        {
            // The very first start: the brightness picture, and the quality measured on this machine.
            host.Engine.Options.CalibrateAtStart = true;
            host.Engine.Options.MeasureQualityAtStart = true;
        }
        using var app = DesktopApp.Open(host.Engine, desktop);
        if (!host.Start())
        {
            return 1;
        }
        long frames = 0;
        bool screenshotFailed = false;
        // A run of a set number of frames (a screenshot, a smoke test) steps 1/60 s a frame, so frame N shows
        // the same moment however fast the machine draws; play follows the clock.
        bool fixedStep = host.Options.Frames is not null;
        while (true)
        {
            app.Update(fixedStep ? 1f / 60f : Raylib.GetFrameTime());
            host.AfterFrame();
            app.Draw();
            frames++;
            if (host.Walk is { PictureDue: true } walk)
            {
                app.SaveScreenshot(Path.Combine(host.Paths.DataDir, "walkthrough", $"{walk.Route}-{walk.SceneIndex:00}-{walk.CurrentScene}.png"));
            }
            // The close button and the game's own quit are both seen before the frame is shown, so the last
            // frame can still be saved.
            bool last = host.ShouldStop(frames) || GameWindow.CloseRequested;
            if (GameWindow.ScreenshotRequested)
            {
                // One press, one file: the game's picture in the pictures folder, not raylib's as well.
                app.Window.DropLibraryCaptures();
                app.SaveScreenshot(null);
            }
            if (last && host.Options.Screenshot is { } path)
            {
                screenshotFailed = app.SaveScreenshot(path) is null;
            }
            DesktopApp.EndFrame();
            if (frames == 1)
            {
                LogFirstFrame(host);
            }
            if (last)
            {
                break;
            }
        }
        int code = host.ExitCode(frames);
        // A picture asked for and not written is a failed run, whatever else went well.
        return code == 0 && screenshotFailed ? 1 : code;
    }

    private static DesktopOptions DesktopFor(GameHost host, bool vsync) => new()
    {
        Vsync = vsync,
        Touch = host.Options.Touch,
        Scripted = host.Script is not null || host.Walk is not null,
        WindowSize = host.Options.WindowSize,
        PlayerWindow = host.Script is null && host.Walk is null && host.Options.Frames is null && host.Options.BenchRenderFrames is null && host.Options.WindowSize is null,
        ScreenshotFolders = [host.Paths.PicturesDir, host.Paths.DataDir],
        CacheFolder = host.Paths.CacheDir,
        TouchControlsObject = TouchScreen.ControlsObject,
        ExitKeyScenes = TouchScreen.ExitKeyScenes,
        ScriptedPointer = host.Walk?.Device == Walkthrough.TouchDevice,
        TouchWalking = TouchScreen.PlayerWalks,
        TouchActing = TouchScreen.HasPlayer,
        TouchDials = TouchScreen.KeypadInReach,
        AudioRecording = host.OpenAudioRecording(),
    };

    /// <summary>One engine line once the first frame is on the screen: the start-up figure bench/startup.sh reads.</summary>
    private static void LogFirstFrame(GameHost host)
    {
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        host.Engine.Log.Engine(string.Create(CultureInfo.InvariantCulture, $"startup: first frame after {ms:0} ms"));
    }
}

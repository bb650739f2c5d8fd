using Overtime.Desktop;
using Raylib_cs;

namespace Overtime.App;

/// <summary>The game in a desktop window.</summary>
public static class WindowRunner
{
    public static int Run(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Options.BenchRenderFrames is { } benchFrames)
        {
            return RenderBench.Run(host, benchFrames);
        }
        using var app = DesktopApp.Open(host, vsync: true);
        if (!host.Start())
        {
            return 1;
        }
        long frames = 0;
        while (true)
        {
            app.Update(Raylib.GetFrameTime());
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
                app.SaveScreenshot(null);
            }
            if (last && host.Options.Screenshot is { } path)
            {
                app.SaveScreenshot(path);
            }
            DesktopApp.EndFrame();
            if (last)
            {
                break;
            }
        }
        return host.ExitCode();
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Overtime.Desktop.Windowing;
using Overtime.Platform.Core;
using Overtime.Render;
using Raylib_cs;

namespace Overtime.Desktop.Bench;

/// <summary>
/// Measures the window's frame time per scene (--bench-render N), next to a bare raylib loop that draws each of
/// the game's frames again straight after it (see <see cref="BareFrame"/>): the ratio is the cost of the game's
/// own code around the same draws. Vertical sync is off while measuring.
/// </summary>
public static class RenderBench
{
    // Each scene is left alone for 5.5 s of game time first, as in the headless frame benchmark, so the figures
    // are of the scene as it settles and not of its first seconds (a wake-up, a fade from black).
    private const int WarmUpFrames = 330;
    private const int BareWarmUpFrames = 20;

    /// <summary>Measures each of <paramref name="scenes"/> that has a file in <paramref name="sceneFolder"/>; open <paramref name="app"/> without vertical sync.</summary>
    public static int Run(DesktopApp app, string sceneFolder, IReadOnlyList<string> scenes, int frames)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(scenes);
        frames = Math.Max(1, frames);
        var director = app.Engine.Scenes;
        var bare = new BareFrame(app.Renderer.Textures, app.Renderer.Materials);
        var shapesOnly = new FrameTimes(frames);
        var game = new FrameTimes(frames);
        var engine = new FrameTimes(frames);
        var submit = new FrameTimes(frames);
        var plain = new FrameTimes(frames);
        var clock = new Stopwatch();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render bench: {frames} frames per scene at {GameWindow.Width}x{GameWindow.Height} (framebuffer {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}), GL {Rlgl.GetVersion()}"));
        Console.WriteLine("scene                      shapes lights quality   game median (engine+sound / draw calls / GPU+swap)   game p95   bare median   bare p95   shapes-only median   alloc/frame");
        int measured = 0;
        foreach (var name in scenes)
        {
            if (!File.Exists(Path.Combine(sceneFolder, name + ".json")))
            {
                continue;
            }
            if (!director.LoadNow(name))
            {
                Console.WriteLine($"{name,-26} could not be loaded");
                continue;
            }
            game.Clear();
            engine.Clear();
            submit.Clear();
            plain.Clear();
            shapesOnly.Clear();
            long allocated = 0;
            string? movedOn = null;
            for (int i = 0; i < WarmUpFrames + frames; i++)
            {
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                app.Update(1f / 60f);
                double updated = clock.Elapsed.TotalMilliseconds;
                if (app.Engine.Scene.Name != name)
                {
                    // A cutscene that moves on by itself: what was measured of it so far stands.
                    movedOn = app.Engine.Scene.Name;
                    break;
                }

                app.Draw();
                double drawn = clock.Elapsed.TotalMilliseconds;
                DesktopApp.EndFrame();
                double total = clock.Elapsed.TotalMilliseconds;
                long allocatedNow = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                if (i >= WarmUpFrames)
                {
                    game.Add(total);
                    engine.Add(updated);
                    submit.Add(drawn - updated);
                    allocated += allocatedNow;
                }
                if (GameWindow.CloseRequested)
                {
                    bare.Dispose();
                    return 0;
                }
                if (i < WarmUpFrames - BareWarmUpFrames)
                {
                    continue;
                }

                // The same frame again, at once, bare: both loops see the machine in the same state, which a
                // shared, busy machine changes from one second to the next.
                var frameList = app.List;
                var frameQuality = QualityLevels.Get(app.Renderer.QualityLevel);
                clock.Restart();
                bare.Draw(frameList, frameQuality, app.Renderer.TargetSize, app.Ui.Items, app.Fonts);
                double bareFrame = clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                bare.DrawShapesOnly(frameList, frameQuality);
                double shapesFrame = clock.Elapsed.TotalMilliseconds;
                if (i >= WarmUpFrames)
                {
                    plain.Add(bareFrame);
                    shapesOnly.Add(shapesFrame);
                }
            }

            if (game.Count == 0)
            {
                Console.WriteLine($"{name,-26} moved on to {movedOn} before it could be measured");
                continue;
            }

            var list = app.List;
            var quality = QualityLevels.Get(app.Renderer.QualityLevel);
            string note = movedOn is null ? "" : $"  (moved on to {movedOn} after {game.Count} measured frames)";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-26} {list.ItemCount,6} {list.LightCount,6} {quality.Name,-7} {game.Median,9:0.00} ms ({engine.Median:0.00} / {submit.Median:0.00} / {game.Median - engine.Median - submit.Median:0.00}) {game.Percentile(95),7:0.00} ms {plain.Median,9:0.00} ms {plain.Percentile(95),7:0.00} ms {shapesOnly.Median,9:0.00} ms {allocated / (double)Math.Max(1, game.Count),9:0} B{note}"));
            measured++;
        }
        bare.Dispose();
        if (measured == 0)
        {
            Console.WriteLine("no scene files found in " + sceneFolder);
        }
        return 0;
    }
}

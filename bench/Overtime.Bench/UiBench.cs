/*
 * Measures three costs of the UI system on one fixed screen: hit testing, draw-list building and a
 * full engine step. Setup loads a scene made by Build into a headless-style engine, attaches a
 * scripted mouse, steps once and keeps that scene's UI system for the benchmarks. HitTest and
 * DrawList query this screen without stepping the engine, while PointerFrame advances it, so the
 * mouse position and button state carry over from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Scenes;
using Overtime.Platform.Ui;

namespace Overtime.Bench;

/// <summary>
/// Pointer work on a settings-style screen: a canvas of about a hundred elements (a backdrop, ten rows of
/// panels, each with a caption, a slider, a toggle and buttons with icons) under a second, smaller canvas.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private const int PointCount = 64;

    private readonly Vector2[] _points = new Vector2[PointCount];
    /// <summary>
    /// Filled once in Setup and reused by DrawList; Clear keeps the capacity, so growth of this
    /// list stays out of the measured allocations once it has held the full screen.
    /// </summary>
    private readonly List<UiDrawItem> _draw = new(256);
    private Engine _engine = null!;
    private UiSystem _ui = null!;
    private SweepingMouse _mouse = null!;

    [GlobalSetup]
    public void Setup()
    {
        var source = new DelegateSceneSource().Add("Bench", Build);
        _engine = new Engine(new SceneCatalogue(["Bench"]), source);
        _engine.Scenes.LoadNow("Bench");
        _engine.Platform.ScreenWidth = 1920;
        _engine.Platform.ScreenHeight = 1080;
        _mouse = new SweepingMouse();
        _engine.Input.AddSource(_mouse);
        _engine.Step(1f / 60f);
        _ui = _engine.Scene.Ui;
        // The fixed seed gives the same 64 points on each run, which keeps hit-test results
        // comparable.
        var random = new Random(3);
        for (int i = 0; i < PointCount; i++)
        {
            _points[i] = new Vector2((float)random.NextDouble() * 1920f, (float)random.NextDouble() * 1080f);
        }
        _ui.CollectDrawList(_draw);
        Console.WriteLine($"// ui elements drawn: {_draw.Count}");
    }

    /// <summary>Sixty-four hit tests at scattered points.</summary>
    [Benchmark]
    public int HitTest()
    {
        int hits = 0;
        for (int i = 0; i < PointCount; i++)
        {
            if (_ui.HitTest(_points[i]).Control is not null)
            {
                hits++;
            }
        }
        // Returning the count stops the calls from being optimised away as unused work.
        return hits;
    }

    /// <summary>The draw list the app builds once a frame.</summary>
    [Benchmark]
    public int DrawList()
    {
        _draw.Clear();
        _ui.CollectDrawList(_draw);
        return _draw.Count;
    }

    /// <summary>A whole engine frame with the mouse moving over the screen and clicking now and then.</summary>
    [Benchmark]
    public long PointerFrame()
    {
        _engine.Step(1f / 60f);
        return _engine.Time.FrameCount;
    }

    private static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Settings");
        canvas.AddComponent<Canvas>();
        scene.CreateObject("Backdrop", canvas).AddComponent<Panel>();
        for (int row = 0; row < 10; row++)
        {
            // Rows are 64 apart and 56 high, leaving gaps of 8: row 0 sits at y 60, row 9 at 636.
            // Children use y 28, half the row height, whatever the row, as their positions are
            // relative to the panel.
            var panel = Box(scene, canvas, "Row" + row, new Vector2(640f, 60f + (row * 64f)), new Vector2(1100f, 56f));
            panel.AddComponent<Panel>();
            Box(scene, panel, "Caption", new Vector2(120f, 28f), new Vector2(200f, 40f)).AddComponent<Label>().Text = "Setting " + row;
            var slider = Box(scene, panel, "Slider", new Vector2(420f, 28f), new Vector2(300f, 24f)).AddComponent<Slider>();
            slider.Max = 100f;
            Box(scene, panel, "Toggle", new Vector2(640f, 28f), new Vector2(32f, 32f)).AddComponent<Toggle>();
            for (int b = 0; b < 2; b++)
            {
                // The two buttons sit at x 800 and 940; with a width of 120 they stay 20 apart.
                var button = Box(scene, panel, "Button" + b, new Vector2(800f + (b * 140f), 28f), new Vector2(120f, 40f));
                button.AddComponent<UiImage>();
                button.AddComponent<UiButton>();
                Box(scene, button, "Icon", new Vector2(20f, 20f), new Vector2(24f, 24f)).AddComponent<UiImage>();
            }
        }
        var top = scene.CreateObject("Hud");
        top.AddComponent<Canvas>().SortOrder = 10;
        var group = Box(scene, top, "Hint", new Vector2(1100f, 680f), new Vector2(300f, 60f));
        group.AddComponent<FadeGroup>().Alpha = 0.5f;
        group.AddComponent<Panel>();
        Box(scene, group, "Text", new Vector2(150f, 30f), new Vector2(280f, 40f)).AddComponent<Label>();
    }

    private static SceneObject Box(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Box(Vector2.Zero, position, size);
        return obj;
    }

    /// <summary>
    /// Moves by poll count rather than time, so the path is repeatable. Both axes wrap separately:
    /// poll 275 gives x 1925 % 1920 = 5 and y 825.
    /// </summary>
    private sealed class SweepingMouse : IInputSource
    {
        private int _frame;

        public void Poll(InputState input)
        {
            _frame++;
            input.PointerPosition = new Vector2(_frame * 7 % 1920, _frame * 3 % 1080);
            // Press and release fall on different polls, so the button stays down across frames:
            // pressed at poll 20, released at 22, pressed again at 40.
            if (_frame % 20 == 0)
            {
                input.KeyDown(Key.MouseLeft);
            }
            else if (_frame % 20 == 2)
            {
                input.KeyUp(Key.MouseLeft);
            }
        }
    }
}

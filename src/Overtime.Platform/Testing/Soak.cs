using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;

namespace Overtime.Platform.Testing;

/// <summary>What a soak saw: frames, visits, faults, and any scene that grew from one visit to the next.</summary>
public sealed class SoakReport
{
    public long Frames { get; internal set; }

    public int Visits { get; internal set; }

    public double SimulatedSeconds { get; internal set; }

    public long PeakManagedBytes { get; internal set; }

    public HashSet<string> ScenesVisited { get; } = [];

    public List<string> Faults { get; } = [];

    /// <summary>One line per scene whose settled state grew between visits.</summary>
    public List<string> Growth { get; } = [];

    public override string ToString() =>
        $"soak: {Frames} frames, {SimulatedSeconds:0} s, {Visits} visits of {ScenesVisited.Count} scenes, " +
        $"peak managed memory {PeakManagedBytes / (1024 * 1024)} MB, {Faults.Count} faults, {Growth.Count} growth reports";
}

/// <summary>
/// Plays every scene again and again with random input (keys, axes, clicks, pauses) and watches for faults and leaks.
/// Each visit first settles for two seconds without input; what a scene holds then must not rise visit after visit.
/// A delayed call about to run (a hint due in a second) is not growth, so the settle goes on, up to a limit, until
/// no call is due within a few seconds.
/// </summary>
public sealed class SoakRun
{
    private const float FrameTime = 1f / 60f;
    private const int SettleFrames = 120;

    /// <summary>A call due sooner than this after the settle is still on its way, not left behind.</summary>
    private const double DueSoonSeconds = 5.0;

    private const int MaxExtraSettleFrames = 60 * 30;

    private readonly Engine _engine;
    private readonly IReadOnlyList<string> _scenes;
    private readonly RandomInput _input;
    private readonly Dictionary<string, Settled> _settled = [];
    private readonly List<SceneObject> _objects = [];

    public SoakRun(Engine engine, IReadOnlyList<string> scenes, int seed)
    {
        _engine = engine;
        _scenes = scenes;
        _input = new RandomInput(seed, engine);
        engine.Input.AddSource(_input);
        engine.ThrowOnFault = false;
    }

    public SoakReport Run(double simulatedSeconds, float secondsPerVisit)
    {
        var report = new SoakReport();
        int visit = 0;
        while (report.SimulatedSeconds < simulatedSeconds)
        {
            string name = _scenes[visit % _scenes.Count];
            visit++;
            if (!_engine.Scenes.LoadNow(name))
            {
                report.Faults.Add($"scene '{name}' did not load");
                continue;
            }
            report.Visits++;
            report.ScenesVisited.Add(name);
            Step(report, SettleFrames);
            SettleDueCalls(name, report);
            Settle(name, report);
            _input.Enabled = true;
            Step(report, (int)(secondsPerVisit / FrameTime));
            // Held keys are let go in the scene that held them: a release on the next scene's first frame would
            // be a click there (on a 3D sign, say) and start work the settle would count.
            _input.Enabled = false;
            Step(report, 1);
            // The game must not stay paused between visits; the menu resets the scale itself, other scenes may not.
            _engine.Time.TimeScale = 1f;
            if (visit % _scenes.Count == 0)
            {
                report.PeakManagedBytes = Math.Max(report.PeakManagedBytes, GC.GetTotalMemory(forceFullCollection: true));
            }
        }
        foreach (var f in _engine.Faults)
        {
            report.Faults.Add(f);
        }
        return report;
    }

    private void Step(SoakReport report, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _engine.Step(FrameTime);
            report.Frames++;
            report.SimulatedSeconds += FrameTime;
            if (_engine.Platform.QuitRequested)
            {
                // Quitting is a fine answer to random input; the soak goes on with the next scene.
                _engine.Platform.QuitRequested = false;
            }
        }
    }

    private void SettleDueCalls(string name, SoakReport report)
    {
        for (int i = 0; i < MaxExtraSettleFrames && _engine.Scene.Name == name && _engine.Scene.DelayedCalls.AnyDueWithin(DueSoonSeconds); i++)
        {
            Step(report, 1);
        }
    }

    private void Settle(string name, SoakReport report)
    {
        var scene = _engine.Scene;
        if (scene.Name != name)
        {
            return;
        }
        _objects.Clear();
        scene.AllObjects(_objects);
        var now = new Settled(_objects.Count, scene.DelayedCalls.PendingCount, scene.Routines.RunningCount, 0);
        if (_settled.TryGetValue(name, out var before))
        {
            bool rose = now.Objects > before.Objects || now.Calls > before.Calls || now.Routines > before.Routines;
            now = now with { Rises = rose ? before.Rises + 1 : 0 };
            // A leak rises visit after visit; what the game keeps between scenes (a hint shown after a capture)
            // changes a scene once, and back.
            if (now.Rises >= 2)
            {
                report.Growth.Add($"{name}: objects {before.Objects} -> {now.Objects}, delayed calls {before.Calls} -> {now.Calls}, routines {before.Routines} -> {now.Routines}, rising {now.Rises} visits in a row");
            }
        }
        _settled[name] = now;
    }

    /// <summary>What a scene holds once settled, and on how many visits in a row that has risen.</summary>
    private readonly record struct Settled(int Objects, int Calls, int Routines, int Rises);

    /// <summary>Seeded random play: held keys, axes that drift, presses, clicks on whatever can be clicked.</summary>
    private sealed class RandomInput(int seed, Engine engine) : IInputSource
    {
        private static readonly Key[] Keys =
        [
            Key.W, Key.A, Key.S, Key.D, Key.E, Key.Space, Key.LeftShift, Key.LeftControl, Key.T, Key.Y, Key.U, Key.I,
            Key.LeftAlt, Key.Q, Key.G, Key.Z, Key.O, Key.P, Key.MouseLeft, Key.Escape,
        ];

        private readonly Random _random = new(seed);
        private readonly List<UiButton> _buttons = [];
        private Vector2 _look;
        private bool _wasEnabled;

        public bool Enabled { get; set; }

        public void Poll(InputState input)
        {
            if (!Enabled)
            {
                if (_wasEnabled)
                {
                    input.ReleaseAll();
                    _wasEnabled = false;
                }
                return;
            }
            _wasEnabled = true;
            foreach (var key in Keys)
            {
                double chance = key == Key.Escape ? 0.002 : 0.03;
                if (_random.NextDouble() < chance)
                {
                    if (input.IsHeld(key))
                    {
                        input.KeyUp(key);
                    }
                    else
                    {
                        input.KeyDown(key);
                    }
                }
            }
            _look += new Vector2((float)(_random.NextDouble() - 0.5), (float)(_random.NextDouble() - 0.5)) * 0.5f;
            _look = Vector2.Clamp(_look, new Vector2(-3f), new Vector2(3f));
            input.AddAxis(Axis.MouseX, _look.X);
            input.AddAxis(Axis.MouseY, _look.Y);
            var p = engine.Platform;
            input.PointerPosition = new Vector2((float)_random.NextDouble() * p.ScreenWidth, (float)_random.NextDouble() * p.ScreenHeight);
            if (_random.NextDouble() < 0.01)
            {
                ClickSomething();
            }
        }

        private void ClickSomething()
        {
            _buttons.Clear();
            engine.Scene.FindAll(_buttons);
            if (_buttons.Count == 0)
            {
                return;
            }
            var button = _buttons[_random.Next(_buttons.Count)];
            if (button.IsActiveAndEnabled)
            {
                UiDriver.Click(button.Owner);
            }
        }
    }
}

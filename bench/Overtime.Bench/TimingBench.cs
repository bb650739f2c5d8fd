using System.Collections;
using BenchmarkDotNet.Attributes;
using Overtime.Platform.Core;
using Overtime.Platform.Scenes;
using Overtime.Platform.Timing;

namespace Overtime.Bench;

/// <summary>
/// The scheduler on its own: frames of scenes whose only work is delayed calls by name or running routines,
/// several hundred of each, as a busy cutscene or a room full of timed props would keep.
/// </summary>
[MemoryDiagnoser]
public class TimingBench
{
    private const float Frame = 1f / 60f;

    private Engine _calls = null!;
    private Engine _routines = null!;

    [Params(500)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _calls = Build(scene =>
        {
            for (int i = 0; i < Count; i++)
            {
                // Periods from 1 to 30 frames, so some calls fall due in every frame.
                scene.CreateObject("Timer" + i).AddComponent(new Rescheduler { Period = (1 + (i % 30)) * Frame });
            }
        });
        _routines = Build(scene =>
        {
            for (int i = 0; i < Count; i++)
            {
                scene.CreateObject("Looper" + i).AddComponent(new Looper { WaitEvery = 1 + (i % 7) });
            }
        });
    }

    /// <summary>A frame in which the due calls run and schedule themselves again.</summary>
    [Benchmark]
    public int DelayedCallsFrame()
    {
        _calls.Step(Frame);
        return _calls.Scene.DelayedCalls.PendingCount;
    }

    /// <summary>A frame in which every routine is resumed or still waiting.</summary>
    [Benchmark]
    public int RoutinesFrame()
    {
        _routines.Step(Frame);
        return _routines.Scene.Routines.RunningCount;
    }

    private static Engine Build(Action<Scene> build)
    {
        var engine = new Engine(new SceneCatalogue(["Bench"]), new DelegateSceneSource().Add("Bench", build));
        engine.Scenes.LoadNow("Bench");
        for (int i = 0; i < 120; i++)
        {
            engine.Step(Frame);
        }
        return engine;
    }

    private sealed class Rescheduler : Component
    {
        public float Period;

        public int Ticks;

        protected override void OnStart() => CallLater(nameof(Tick), Period);

        public void Tick()
        {
            Ticks++;
            CallLater(nameof(Tick), Period);
        }
    }

    /// <summary>Waits a frame at a time, and now and then for a while (one wait object, kept).</summary>
    private sealed class Looper : Component
    {
        private readonly WaitSeconds _pause = new(0.25f);

        public int WaitEvery;

        protected override void OnStart() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            for (int n = 0; ; n++)
            {
                yield return n % (WaitEvery * 10) == 0 ? _pause : null;
            }
        }
    }
}

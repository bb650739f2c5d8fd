/*
 * Measures the cost of one engine step over a scene built in code. Setup registers a scene
 * builder, loads the scene through it and steps the engine for a while, so Frame starts on objects
 * that are already running. Setup and Frame share one engine, so each measured step carries on
 * from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Overtime.Platform.Core;
using Overtime.Platform.Scenes;

namespace Overtime.Bench;

/// <summary>One headless frame of a scene with a few hundred objects, each with a per-frame component.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private Engine _engine = null!;

    [Params(300)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var source = new DelegateSceneSource().Add("Bench", scene =>
        {
            for (int i = 0; i < Objects; i++)
            {
                var obj = scene.CreateObject("Object" + i);
                // Rows of 20 along X, by integer division: object 45 lands at x = 5, z = 2.
                obj.Transform.LocalPosition = new Vector3(i % 20, 0, i / 20);
                obj.AddComponent<Spinner>();
                // Of 300 objects, 100 also get a Blinker (0, 3, up to 297).
                if (i % 3 == 0)
                {
                    obj.AddComponent<Blinker>();
                }
            }
        });
        _engine = new Engine(new SceneCatalogue(["Bench"]), source);
        _engine.Scenes.LoadNow("Bench");
        // 120 steps of 1/60 s are two seconds, about twenty periods of a Blinker's 0.1 s call.
        for (int i = 0; i < 120; i++)
        {
            _engine.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);

    private sealed class Spinner : Component, IFrameHandler
    {
        public void OnFrame() => Transform.RotateLocal(Vector3.UnitY, 90f * Time.DeltaTime);
    }

    /// <summary>Schedules itself by name again and again, so delayed calls are part of the steady frame.</summary>
    private sealed class Blinker : Component, ILateFrameHandler
    {
        private int _blinks;

        protected override void OnStart() => CallLater(nameof(Blink), 0.1f);

        public void OnLateFrame() => _ = _blinks;

        private void Blink()
        {
            _blinks++;
            CallLater(nameof(Blink), 0.1f);
        }
    }
}

using BenchmarkDotNet.Attributes;
using Overtime.Platform.Core;

namespace Overtime.Bench;

/// <summary>
/// One headless frame of each of the game's scenes, once it has settled: every scene file that exists is measured.
/// Each iteration starts from a fresh load and plays the same two seconds (those the steady-frame allocation test
/// checks), so iterations are alike. The many warm-up iterations let the JIT reach its final code: with tiered
/// compilation that takes some tens of thousands of frames, and the figures before it are several times higher.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(150)]
[IterationCount(30)]
public class GameSceneBench
{
    /// <summary>Frames per measured iteration: two seconds of the scene left alone, from 5.5 s after its load.</summary>
    public const int MeasuredFrames = 120;

    private Engine _engine = null!;

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "";

    public static IEnumerable<string> Scenes() => GameSceneFiles.Existing();

    [GlobalSetup]
    public void Setup() => _engine = GameSceneFiles.EngineFor(Scene);

    [IterationSetup]
    public void Settle()
    {
        _engine.Scenes.LoadNow(Scene);
        for (int i = 0; i < GameSceneFiles.SettleFrames; i++)
        {
            _engine.Step(GameSceneFiles.Frame);
        }
    }

    /// <summary>One frame (the figure is per frame, the mean over the two seconds).</summary>
    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public long Frame()
    {
        for (int i = 0; i < MeasuredFrames; i++)
        {
            _engine.Step(GameSceneFiles.Frame);
        }
        return _engine.Time.FrameCount;
    }
}

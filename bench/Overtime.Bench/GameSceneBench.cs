using BenchmarkDotNet.Attributes;
using Overtime.Platform.Core;
using Overtime.Platform.Data;

namespace Overtime.Bench;

/// <summary>
/// The game's own scenes, one by one: a headless frame once the scene has settled, and what loading it costs.
/// Every scene file that exists is measured.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBench
{
    /// <summary>Frames per measured iteration: ten seconds of the scene left alone, from 5.5 s after its load.</summary>
    public const int MeasuredFrames = 600;

    private Engine _engine = null!;
    private JsonSceneSource _source = null!;

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "";

    public static IEnumerable<string> Scenes() => GameSceneFiles.Existing();

    [GlobalSetup]
    public void Setup()
    {
        _engine = GameSceneFiles.EngineFor(Scene);
        _source = GameSceneFiles.Source();
    }

    /// <summary>Each iteration starts from a fresh load, so every one measures the same stretch of the scene.</summary>
    [IterationSetup(Target = nameof(Frame))]
    public void Settle()
    {
        _engine.Scenes.LoadNow(Scene);
        for (int i = 0; i < GameSceneFiles.SettleFrames; i++)
        {
            _engine.Step(GameSceneFiles.Frame);
        }
    }

    /// <summary>One headless frame of the settled scene (the figure is per frame).</summary>
    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public long Frame()
    {
        for (int i = 0; i < MeasuredFrames; i++)
        {
            _engine.Step(GameSceneFiles.Frame);
        }
        return _engine.Time.FrameCount;
    }

    /// <summary>The whole switch into the scene: the old one unloaded, the file read and built, the objects activated.</summary>
    [Benchmark]
    public bool Load() => _engine.Scenes.LoadNow(Scene);

    /// <summary>Reading and building the file alone, into a scene that never runs.</summary>
    [Benchmark]
    public int Build() => _source.Check(Scene).Count;
}

using BenchmarkDotNet.Attributes;
using Overtime.Platform.Core;
using Overtime.Platform.Data;

namespace Overtime.Bench;

/// <summary>What switching into each of the game's scenes costs, for every scene file that exists.</summary>
[MemoryDiagnoser]
[WarmupCount(5)]
[IterationCount(15)]
[IterationTime(200)]
public class GameSceneLoadBench
{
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

    /// <summary>The whole switch: the old scene unloaded, the file read and built, the new objects activated.</summary>
    [Benchmark]
    public bool Load() => _engine.Scenes.LoadNow(Scene);

    /// <summary>Reading and building the file alone, into a scene that never runs.</summary>
    [Benchmark]
    public int Build() => _source.Check(Scene).Count;
}

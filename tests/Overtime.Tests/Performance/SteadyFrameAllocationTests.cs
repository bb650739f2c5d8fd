using Overtime.Game.frontend;
using Overtime.Platform.Ads;
using Overtime.Platform.Core;
using Overtime.Platform.Data;

namespace Overtime.Tests.Performance;

/// <summary>
/// Every scene file, left alone after it settles, must run its frames without allocating: a frame that allocates
/// feeds the collector, and its pauses are what a player sees as stutter.
/// </summary>
// Also serial with the tests that share the story's static gates, as it runs alone.
[Collection(RunsAlone.Name)]
public class SteadyFrameAllocationTests
{
    private const float Frame = 1f / 60f;
    // 5.5 s: past the first second's one-off work (first activations grow their lists once) and the intro's 5 s canvas.
    private const int SettleFrames = 330;
    private const int MeasuredFrames = 120;

    public static TheoryData<string> SceneFiles()
    {
        var source = Source();
        var files = source.SceneFileNames();
        var data = new TheoryData<string>();
        foreach (var name in GameScenes.All)
        {
            if (files.Contains(name))
            {
                data.Add(name);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void Steady_frames_allocate_nothing(string scene)
    {
        var engine = new Engine(GameScenes.Catalogue, Source()) { ThrowOnFault = true };
        engine.Ads = AdServices.Offline();
        Assert.True(engine.Scenes.LoadNow(scene), $"'{scene}' did not load");
        for (int i = 0; i < SettleFrames; i++)
        {
            engine.Step(Frame);
        }
        string settled = engine.Scene.Name;
        int loads = engine.Scenes.LoadCount;

        // Two windows back to back: a frame that allocates does so in both, while a one-off first use of something
        // shared with tests running alongside (a cache filled by the first caller) can only land in one.
        long first = Measure(engine);
        long second = first == 0 ? 0 : Measure(engine);

        Assert.Equal(loads, engine.Scenes.LoadCount);
        Assert.True(second == 0, $"'{scene}' (settled in '{settled}') allocated {first} and then {second} bytes over two runs of {MeasuredFrames} frames");
    }

    private static long Measure(Engine engine)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            engine.Step(Frame);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static JsonSceneSource Source() =>
        new(JsonSceneSource.DefaultFolder, GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));
}

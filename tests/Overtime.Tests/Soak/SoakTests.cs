/*
 * Loads the game's real scene files into an engine with offline ads and lets SoakRun play them
 * with seeded random input, then expects no faults, no growth and a visit to each scene.
 */
using Overtime.Game.frontend;
using Overtime.Platform.Ads;
using Overtime.Platform.Core;
using Overtime.Platform.Data;
using Overtime.Platform.Testing;

namespace Overtime.Tests.Soak;

/// <summary>A short soak of every scene file with random input; the long one runs from the command line.</summary>
[Collection("Gates")]
public class SoakTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_scene_plays_with_random_input_without_faults_or_growth(int seed)
    {
        var source = new JsonSceneSource(JsonSceneSource.DefaultFolder, GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));
        var scenes = new List<string>();
        foreach (var name in GameScenes.All)
        {
            // Catalogue names without a scene file are left out.
            if (source.SceneFileNames().Contains(name))
            {
                scenes.Add(name);
            }
        }
        Assert.NotEmpty(scenes);
        var engine = new Engine(GameScenes.Catalogue, source);
        engine.Ads = AdServices.Offline();
        // Allows 16 simulated seconds per scene, 160 for ten; too little time would leave scenes
        // unvisited and fail the last assertion.
        var report = new SoakRun(engine, scenes, seed).Run(simulatedSeconds: scenes.Count * 2 * 8, secondsPerVisit: 6);

        Assert.Empty(report.Faults);
        Assert.Empty(report.Growth);
        Assert.Equal(scenes.Count, report.ScenesVisited.Count);
    }
}

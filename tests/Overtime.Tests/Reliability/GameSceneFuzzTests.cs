/*
 * Writes damaged copies of each scene file into a scratch folder and builds them through
 * JsonSceneSource, 40 rounds for each scene. Only SceneDataException is caught, so another
 * exception from the build fails the test.
 */
using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Platform.Data;
using Overtime.Platform.Scenes;
using Overtime.Tests.Data;

namespace Overtime.Tests.Reliability;

/// <summary>
/// Every scene file the game ships, broken in many ways: loading ends in a clear scene-data fault naming the file,
/// or in a scene, and never in another exception or a hang.
/// </summary>
public sealed class GameSceneFuzzTests
{
    private const int Rounds = 40;

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameScenes.All)
        {
            if (File.Exists(Path.Combine(JsonSceneSource.DefaultFolder, name + ".json")))
            {
                data.Add(name);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Mutated_scene_files_fail_only_with_scene_data_faults(string scene)
    {
        using var scratch = new ScratchFolder("game", JsonSceneSource.DefaultFolder);
        string file = scene + ".json";
        string original = scratch.Read(file);
        var source = new JsonSceneSource(scratch.Path, GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));
        // .NET seeds string hash codes per process, so each test run draws other mutants; the mask
        // keeps the seed between 0 and 65535.
        var random = new Random(scene.GetHashCode(StringComparison.Ordinal) & 0xffff);
        for (int round = 0; round < Rounds; round++)
        {
            // Every third round from 0 on damages the text, 14 of the 40, and the other 26 go to
            // MutateTree.
            string mutant = round % 3 == 0 ? SceneMutator.MutateText(original, random) : SceneMutator.MutateTree(original, random);
            scratch.Write(file, mutant);
            var engine = new Engine(GameScenes.Catalogue, source);
            try
            {
                source.Build(scene, engine.Scene);
            }
            catch (SceneDataException ex)
            {
                Assert.DoesNotContain("failed unexpectedly", ex.Message, StringComparison.Ordinal);
                // A message may hold several faults, one a line, and each has to name its own
                // file.
                foreach (var line in ex.Message.Split('\n'))
                {
                    Assert.True(line.StartsWith(file, StringComparison.Ordinal) || line.StartsWith("templates/", StringComparison.Ordinal), line);
                }
            }
        }
    }
}

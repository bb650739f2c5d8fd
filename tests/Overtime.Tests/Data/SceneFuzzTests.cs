using Overtime.Platform.Core;
using Overtime.Platform.Scenes;

namespace Overtime.Tests.Data;

/// <summary>
/// Broken variants of a good scene and template: every one either builds or fails with scene-data faults, never
/// with another exception and never with the loader's own "failed unexpectedly" fault.
/// </summary>
public sealed class SceneFuzzTests
{
    [Theory]
    [InlineData("Good.json", 1)]
    [InlineData("Good.json", 2)]
    [InlineData("templates/Player.json", 3)]
    [InlineData("templates/Door.json", 4)]
    public void Mutated_files_fail_only_with_scene_data_faults(string file, int seed)
    {
        using var scratch = new ScratchFolder("scenes");
        string original = scratch.Read(file);
        var random = new Random(seed);
        var source = DataFixtures.Source(scratch.Path, "Good");
        for (int round = 0; round < 150; round++)
        {
            string mutant = round % 3 == 0 ? SceneMutator.MutateText(original, random) : SceneMutator.MutateTree(original, random);
            scratch.Write(file, mutant);
            var engine = new Engine(source.Catalogue, source);
            try
            {
                source.Build("Good", engine.Scene);
            }
            catch (SceneDataException ex)
            {
                Assert.False(ex.Message.Contains("failed unexpectedly", StringComparison.Ordinal), ex.Message + "\n--- mutant:\n" + mutant);
                foreach (var line in ex.Message.Split('\n'))
                {
                    Assert.True(line.StartsWith("Good.json", StringComparison.Ordinal) || line.StartsWith("templates/", StringComparison.Ordinal), line);
                }
            }
        }
    }
}

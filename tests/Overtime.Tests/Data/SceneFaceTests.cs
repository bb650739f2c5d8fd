using System.Numerics;
using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Tests.Playthroughs;
using Xunit.Abstractions;

namespace Overtime.Tests.Data;

/// <summary>
/// Every face of every scene file: its eyes and mouth sit on the front of the head, along the head's own forward
/// axis (+z), so whoever the head is turned to sees a face and not the back of a skull.
/// </summary>
[Collection("Gates")]
public class SceneFaceTests(ITestOutputHelper output)
{
    public static TheoryData<string> Scenes() => [.. GameScenes.All];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_face_looks_along_its_head(string scene)
    {
        var game = Playthrough.Start(scene, steering: false);
        foreach (var head in Heads(game.Scene))
        {
            var features = Features(head);
            var centre = Vector3.Zero;
            foreach (var f in features)
            {
                centre += f.Transform.LocalPosition;
            }
            centre /= features.Count;
            output.WriteLine($"{scene}: {head.Path} features at z {centre.Z:0.00}");
            Assert.True(centre.Z > 0f, $"{scene}: the face of '{head.Path}' is on the back of its head (z {centre.Z:0.00})");
            Assert.True(MathF.Abs(centre.Z) > MathF.Abs(centre.X), $"{scene}: the face of '{head.Path}' looks sideways");
        }
    }

    [Theory]
    [InlineData("Warehouse4", "Player/Holder/Camera/DorritHead", "Player/Holder/Camera")]
    [InlineData("EndAnimationWarehouse", "Director/Rig/Camera/Face", "Director/Rig/Camera")]
    public void The_scares_turn_their_faces_to_the_player(string scene, string head, string eye)
    {
        var game = Playthrough.Start(scene, steering: false);
        var h = game.Find(head).Transform;
        var toEye = Vector3.Normalize(game.Find(eye).Transform.Position - h.Position);

        Assert.True(Vector3.Dot(h.Forward, toEye) > 0.9f, $"{scene}: '{head}' does not face the player");
    }

    /// <summary>Objects with at least one eye and a mouth among their children.</summary>
    private static List<SceneObject> Heads(Scene scene)
    {
        var all = new List<SceneObject>();
        scene.AllObjects(all);
        return all.Where(o => o.Children.Any(c => c.Name.StartsWith("Eye", StringComparison.Ordinal)) && o.Children.Any(c => c.Name.StartsWith("Mouth", StringComparison.Ordinal))).ToList();
    }

    private static List<SceneObject> Features(SceneObject head) =>
        head.Children.Where(c => c.Name.StartsWith("Eye", StringComparison.Ordinal) || c.Name.StartsWith("Mouth", StringComparison.Ordinal)).ToList();
}

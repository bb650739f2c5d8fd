using System.Numerics;
using Overtime.Game.frontend;
using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Platform.Testing;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Story;

/// <summary>
/// Zones of the scene files that share one prompt and lie close enough for the player's body to stand in both:
/// leaving one while the other still wants the prompt keeps it shown.
/// </summary>
[Collection("Gates")]
public class SharedPromptSceneTests
{
    /// <summary>The player's body is 0.7 wide, so volumes nearer than that can both hold him.</summary>
    private const float BodyWidth = 0.7f;

    public static TheoryData<string> Scenes() => [.. GameScenes.All];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Leaving_one_of_two_neighbouring_zones_keeps_the_shared_prompt_for_the_other(string scene)
    {
        var game = Playthrough.Start(scene, steering: false);
        game.Step(2);
        var probe = Probe(game.Scene);
        foreach (var (a, b) in Neighbours(game.Scene))
        {
            foreach (var (first, second) in new[] { (a, b), (b, a) })
            {
                var prompt = first.Prompt!;
                Handler(first).OnTriggerEnter(probe);
                Handler(second).OnTriggerEnter(probe);
                Handler(first).OnTriggerLeave(probe);

                string where = $"{scene}: leaving '{Path(first)}' for '{Path(second)}'";
                if (second.PromptWanted)
                {
                    Assert.True(prompt.ActiveSelf, where + " hid the prompt the other zone still wants");
                }
                Handler(second).OnTriggerLeave(probe);
                Assert.False(prompt.ActiveSelf, where + ": the prompt stayed once both were left");
            }
        }
    }

    [Fact]
    public void In_the_restroom_the_stall_keeps_the_prompt_when_the_player_walks_on_from_the_door()
    {
        var game = Playthrough.Start("SampleScene", steering: false);
        game.Step(2);
        var pairs = Neighbours(game.Scene).Select(p => (Path(p.A), Path(p.B))).ToList();
        Assert.Contains(pairs, p => p == ("RestroomDoor/Zone", "Restroom/StallZone") || p == ("Restroom/StallZone", "RestroomDoor/Zone"));

        // Walked through with the real trigger volumes: into the door zone, into both, on into the stall alone.
        var body = Probe(game.Scene).Owner;
        body.GetComponent<SphereCollider>()!.IsMoving = true;
        var door = game.Find("RestroomDoor/Zone").Transform.Position;
        var stall = game.Find("Restroom/StallZone").Transform.Position;
        var prompt = game.Find("E");
        var breathing = game.Get<TriggerDoorManBreathing>("Restroom/StallZone");
        for (int i = 0; i <= 20; i++)
        {
            body.Transform.Position = Vector3.Lerp(door, stall, i / 20f);
            game.Step();
            if (breathing.IsInside)
            {
                Assert.True(prompt.ActiveSelf, $"the prompt is hidden at step {i} although the stall can be used");
            }
        }
        Assert.True(breathing.IsInside);
    }

    /// <summary>A body tagged "Player", away from everything, to hand to the zones.</summary>
    private static SphereCollider Probe(Scene scene)
    {
        var obj = scene.CreateObject("Probe");
        obj.Tag = "Player";
        obj.Transform.Position = new Vector3(0f, -500f, 0f);
        var sphere = new SphereCollider { Radius = BodyWidth / 2f };
        obj.AddComponent(sphere);
        return sphere;
    }

    /// <summary>Every pair of live zones with one prompt whose volumes come within a body's width of each other.</summary>
    private static List<(IPromptZone A, IPromptZone B)> Neighbours(Scene scene)
    {
        var zones = new List<IPromptZone>();
        scene.FindAll(zones);
        zones = zones.Where(z => z is Component { IsActiveAndEnabled: true } && z.Prompt is not null && Volume(z) is not null).ToList();
        var pairs = new List<(IPromptZone, IPromptZone)>();
        for (int i = 0; i < zones.Count; i++)
        {
            for (int j = i + 1; j < zones.Count; j++)
            {
                if (ReferenceEquals(zones[i].Prompt, zones[j].Prompt) && Near(Volume(zones[i])!.Value, Volume(zones[j])!.Value))
                {
                    pairs.Add((zones[i], zones[j]));
                }
            }
        }
        return pairs;
    }

    private static bool Near((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) =>
        a.Min.X - BodyWidth < b.Max.X && b.Min.X - BodyWidth < a.Max.X
        && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y
        && a.Min.Z - BodyWidth < b.Max.Z && b.Min.Z - BodyWidth < a.Max.Z;

    /// <summary>The world bounds of the zone's trigger box.</summary>
    private static (Vector3 Min, Vector3 Max)? Volume(IPromptZone zone)
    {
        var box = ((Component)zone).Owner.GetComponent<BoxCollider>();
        if (box is null || !box.IsTrigger)
        {
            return null;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            var corner = box.Center + (box.Size * 0.5f * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1));
            var w = box.Transform.TransformPoint(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    private static ITriggerHandler Handler(IPromptZone zone) => (ITriggerHandler)zone;

    private static string Path(IPromptZone zone) => ((Component)zone).Owner.Path;
}

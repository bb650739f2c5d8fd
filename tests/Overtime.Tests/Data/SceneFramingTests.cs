/*
 * Measures what a player can see in the game's real scenes, using angles taken from eye positions.
 * One test works on a scene as it starts: for each sphere highlighter it places an eye in each
 * nearby prompt zone and computes how wide and how high the sphere appears. The other plays the
 * Warehouse by script until the cook shows, then counts the frames in which her head is near the
 * middle of the view with nothing in between. Angles are compared in degrees, so results of the
 * MathF functions go through Degrees first.
 */
using System.Numerics;
using Overtime.Game.frontend;
using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Data;

/// <summary>The player sees the scares and the guides: nothing stands in front of a scare, and no guide fills the view.</summary>
[Collection("Gates")]
public class SceneFramingTests
{
    /// <summary>Eyes stand this high above the floor of a zone.</summary>
    private const float EyeHeight = 1.6f;

    /// <summary>The band around the level line of sight that a guide within reach keeps out of, in degrees.</summary>
    private const float LevelBand = 10f;

    /// <summary>
    /// Gives the theory one row for each entry of GameScenes.All, so a scene added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Scenes() => [.. GameScenes.All];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_guide_fills_the_view_of_a_player_standing_where_it_leads(string scene)
    {
        var game = Playthrough.Start(scene, steering: false);
        var zones = new List<IPromptZone>();
        game.Scene.FindAll(zones);
        foreach (var guide in Guides(game.Scene))
        {
            var centre = guide.Transform.Position;
            // The X scale is taken as the sphere's diameter, which fits a sphere scaled evenly on
            // its axes.
            float radius = guide.Transform.LossyScale.X * 0.5f;
            foreach (var zone in zones)
            {
                var box = ((Component)zone).Owner.GetComponent<BoxCollider>();
                // A zone without a box gives no bounds to place an eye in.
                if (box is null)
                {
                    continue;
                }
                var (min, max) = Bounds(box);
                // The eyes of a player in the zone that come nearest to the guide.
                var eye = new Vector3(Math.Clamp(centre.X, min.X, max.X), min.Y + EyeHeight, Math.Clamp(centre.Z, min.Z, max.Z));
                var to = centre - eye;
                float distance = to.Length();
                // Only guides within 3 m of the nearest eye position are judged; a farther one may
                // sit at eye level.
                if (distance > 3f)
                {
                    continue;
                }
                // Half the angle that the sphere covers. A radius of 0.25 m at 1 m gives
                // asin(0.25), about 14.5°, so 29° in full. The cap at 1 keeps Asin in its domain
                // when the eye is inside the sphere, which then counts as 90°.
                float across = Degrees(MathF.Asin(MathF.Min(1f, radius / distance)));
                float elevation = Degrees(MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()));
                // Both must hold: the sphere's near edge comes within 10° of level, and its full
                // width exceeds 10°. With a half width of 14.5°, an elevation of 20° leaves 5.5°
                // and fails, while 30° leaves 15.5° and passes.
                bool inTheWay = MathF.Abs(elevation) - across < LevelBand && 2f * across > LevelBand;
                Assert.False(inTheWay, $"{scene}: '{guide.Path}' spans {2f * across:0}° at {elevation:0}° from level, {distance:0.00} m from the eyes of a player in '{((Component)zone).Owner.Path}'");
            }
        }
    }

    [Fact]
    public void The_cook_at_the_cold_store_door_is_in_full_view_while_she_is_there()
    {
        var game = Playthrough.Start("Warehouse", steering: true);
        game.Run("""
            wait 0.3
            walkto Doors/StairsDoor 1.0 20
            press E
            wait 1
            walkto Doors/ColdDoor 1.0 20
            press E
            wait 1
            walkto Zones/Patty 0.5 20
            press E
            wait 0.3
            walkto Doors/ColdDoor 1.3 20
            lookat Dorrit/Head 2
            press E
            """);
        var dorrit = game.Find("Dorrit");
        var camera = game.Find("Player/Holder/Camera").Transform;
        game.StepUntil(() => dorrit.ActiveInHierarchy, 1f, "the cook's scare");

        int shown = 0;
        int seen = 0;
        // The test reads her state before each step, so the frame in which she first appears is
        // counted too.
        while (dorrit.IsPresent() && dorrit.ActiveInHierarchy)
        {
            shown++;
            var head = game.Find("Dorrit/Head").Transform.Position;
            var to = head - camera.Position;
            bool inView = Degrees(MathF.Acos(Vector3.Dot(Vector3.Normalize(to), camera.Forward))) < 25f;
            // The ray stops 0.15 short of the head's position, so a collider that close to it,
            // such as one around the head, does not count as an obstacle.
            bool clear = !game.Scene.Physics.Raycast(new Ray(camera.Position, Vector3.Normalize(to)), to.Length() - 0.15f);
            if (inView && clear)
            {
                seen++;
            }
            game.Step();
        }
        // Without this minimum, a cook who never showed would pass the next check as 0 of 0.
        Assert.True(shown >= 15, $"the cook showed for {shown} frames");
        // Integer arithmetic rounds the share down: of 15 frames, 45 / 4 asks for 11.
        Assert.True(seen >= shown * 3 / 4, $"the cook was in clear view for {seen} of her {shown} frames");
    }

    /// <summary>The guide orbs: highlighters drawn as spheres.</summary>
    private static List<SceneObject> Guides(Scene scene)
    {
        var all = new List<SceneObject>();
        scene.AllObjects(all);
        return all.Where(o => o.Name.EndsWith("Highlighter", StringComparison.Ordinal) && o.GetComponent<Shape>() is { Primitive: Primitive.Sphere }).ToList();
    }

    /// <summary>
    /// Finds the world-aligned box around the collider by transforming its eight corners. For a
    /// rotated collider the result is larger than the collider itself.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(BoxCollider box)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            // The three low bits of c choose the side on X, Y and Z: c = 5 is binary 101 and gives
            // +X, -Y, +Z.
            var corner = box.Center + (box.Size * 0.5f * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1));
            var w = box.Transform.TransformPoint(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    private static float Degrees(float radians) => radians * 180f / MathF.PI;
}

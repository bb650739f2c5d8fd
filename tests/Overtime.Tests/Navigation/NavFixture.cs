using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Navigation;
using Overtime.Platform.Physics;
using Overtime.Platform.Scenes;

namespace Overtime.Tests.Navigation;

/// <summary>Small walled floors, as boxes for the surface and as colliders for scenes.</summary>
internal static class NavFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>Two points on either side of the split room's wall.</summary>
    public static readonly Vector3 West = new(-5f, 0f, -5f);
    public static readonly Vector3 East = new(5f, 0f, -5f);

    /// <summary>A 20 x 20 floor (top at y = 0) centred on the origin, closed by four outer walls.</summary>
    public static List<NavBox> Room()
    {
        var boxes = new List<NavBox>
        {
            new(new Vector3(-10f, -0.5f, -10f), new Vector3(10f, 0f, 10f)),
            new(new Vector3(-10.5f, 0f, -10.5f), new Vector3(-10f, 3f, 10.5f)),
            new(new Vector3(10f, 0f, -10.5f), new Vector3(10.5f, 3f, 10.5f)),
            new(new Vector3(-10.5f, 0f, -10.5f), new Vector3(10.5f, 3f, -10f)),
            new(new Vector3(-10.5f, 0f, 10f), new Vector3(10.5f, 3f, 10.5f)),
        };
        return boxes;
    }

    /// <summary>The room split by a wall along x = 0, leaving a 2-unit door near z = 8 unless closed.</summary>
    public static List<NavBox> SplitRoom(bool closed = false)
    {
        var boxes = Room();
        boxes.Add(new NavBox(new Vector3(-0.25f, 0f, -10f), new Vector3(0.25f, 3f, closed ? 10f : 7f)));
        if (!closed)
        {
            boxes.Add(new NavBox(new Vector3(-0.25f, 0f, 9f), new Vector3(0.25f, 3f, 10f)));
        }
        return boxes;
    }

    public static NavSurface Surface(List<NavBox> boxes, NavSettings? settings = null) =>
        NavSurface.Bake(boxes, settings ?? new NavSettings());

    /// <summary>Adds a static box collider for a world box.</summary>
    public static BoxCollider Solid(Scene scene, NavBox box, string name = "Solid")
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = (box.Min + box.Max) * 0.5f;
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = box.Max - box.Min;
        return collider;
    }

    /// <summary>An engine whose one scene holds the boxes as colliders and an agent at the start point.</summary>
    public static (Engine Engine, NavAgent Agent) AgentScene(List<NavBox> boxes, Vector3 start, Action<Scene, NavAgent>? extra = null)
    {
        NavAgent agent = null!;
        var source = new DelegateSceneSource().Add("T", scene =>
        {
            foreach (var box in boxes)
            {
                Solid(scene, box);
            }
            var body = scene.CreateObject("Agent");
            body.Transform.LocalPosition = start;
            var capsule = body.AddComponent<CapsuleCollider>();
            capsule.IsMoving = true;
            capsule.IsTrigger = true;
            capsule.Radius = 0.3f;
            capsule.Center = new Vector3(0f, 1f, 0f);
            agent = body.AddComponent<NavAgent>();
            extra?.Invoke(scene, agent);
        });
        var engine = new Engine(new SceneCatalogue(["T"]), source) { ThrowOnFault = true };
        engine.Scenes.LoadNow("T");
        engine.Step(Frame);
        return (engine, agent);
    }

    /// <summary>Steps until the agent stops moving with a path, or the frame budget runs out; returns the frames used.</summary>
    public static int RunUntilArrived(Engine engine, NavAgent agent, int maxFrames = 3000)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            engine.Step(Frame);
            if (agent.HasPath && agent.RemainingDistance <= agent.StoppingDistance + 1e-3f && agent.Velocity == Vector3.Zero)
            {
                return i;
            }
        }
        return -1;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Distance in the ground plane from a point to a box's footprint (0 inside).</summary>
    public static float FlatDistanceTo(NavBox box, Vector3 p)
    {
        float ox = MathF.Max(0f, MathF.Max(box.Min.X - p.X, p.X - box.Max.X));
        float oz = MathF.Max(0f, MathF.Max(box.Min.Z - p.Z, p.Z - box.Max.Z));
        return MathF.Sqrt((ox * ox) + (oz * oz));
    }
}

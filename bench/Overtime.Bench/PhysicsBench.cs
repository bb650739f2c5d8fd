using System.Numerics;
using BenchmarkDotNet.Attributes;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Platform.Scenes;

namespace Overtime.Bench;

/// <summary>
/// Rays and trigger tracking in a scene of a few hundred colliders spread over a 64 by 64 floor: boxes, spheres
/// and capsules as walls and props, and a grid of trigger zones.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int RayCount = 64;
    private const float Frame = 1f / 60f;

    private readonly Ray[] _rays = new Ray[RayCount];
    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private SceneObject _body = null!;
    private CharacterMover _mover = null!;
    private int _frame;

    [Params(300)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        var source = new DelegateSceneSource().Add("Bench", _ => { });
        _engine = new Engine(new SceneCatalogue(["Bench"]), source);
        _engine.Scenes.LoadNow("Bench");
        var scene = _engine.Scene;
        var random = new Random(7);
        var floor = scene.CreateObject("Floor");
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(64f, 1f, 64f) });

        int solids = Colliders / 2;
        for (int i = 0; i < solids; i++)
        {
            var obj = scene.CreateObject("Solid" + i);
            obj.Transform.LocalPosition = new Vector3(Spread(random), 1f + (float)random.NextDouble(), Spread(random));
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
            obj.AddComponent((i % 3) switch
            {
                0 => new BoxCollider { Size = new Vector3(1f + (float)random.NextDouble(), 2f, 0.3f) },
                1 => new SphereCollider { Radius = 0.5f },
                _ => (Collider)new CapsuleCollider { Radius = 0.3f, Height = 1.8f },
            });
        }

        // Trigger zones on a grid, each with a handler, as door and story zones carry.
        int zones = Colliders - solids;
        int side = (int)MathF.Ceiling(MathF.Sqrt(zones));
        for (int i = 0; i < zones; i++)
        {
            var obj = scene.CreateObject("Zone" + i);
            obj.Transform.LocalPosition = new Vector3(((i % side) * 4f) - 30f, 1f, ((i / side) * 4f) - 30f);
            obj.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
            obj.AddComponent(new ZoneHandler());
        }

        _body = scene.CreateObject("Body");
        _body.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, IsMoving = true });

        var player = scene.CreateObject("Player");
        player.Transform.LocalPosition = new Vector3(0.5f, 1f, 0.5f);
        _mover = new CharacterMover();
        player.AddComponent(_mover);

        for (int i = 0; i < RayCount; i++)
        {
            var origin = new Vector3(Spread(random), 1.6f, Spread(random));
            float yaw = (float)random.NextDouble() * MathF.Tau;
            _rays[i] = new Ray(origin, Vector3.Normalize(new Vector3(MathF.Sin(yaw), -0.05f, MathF.Cos(yaw))));
        }
        _world = scene.Physics;
        _engine.Step(Frame);
    }

    private static float Spread(Random random) => ((float)random.NextDouble() * 60f) - 30f;

    /// <summary>One ray of 20 units, the reach of an interaction or a sight line.</summary>
    [Benchmark(OperationsPerInvoke = RayCount)]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < RayCount; i++)
        {
            if (_world.Raycast(_rays[i], 20f, out _))
            {
                hits++;
            }
        }
        return hits;
    }

    /// <summary>One frame of an otherwise empty loop while a body walks a circle through the zones.</summary>
    [Benchmark]
    public void TriggerFrame()
    {
        _frame++;
        float angle = _frame * 0.01f;
        _body.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 20f, 1f, MathF.Sin(angle) * 20f);
        _engine.Step(Frame);
    }

    /// <summary>One move of the player's capsule among the props, walking at 3 units a second with gravity.</summary>
    [Benchmark]
    public MoveContacts MoverMove()
    {
        _frame++;
        float angle = _frame * 0.02f;
        var step = new Vector3(MathF.Cos(angle) * 3f, -0.5f, MathF.Sin(angle) * 3f) * Frame;
        return _mover.Move(step);
    }

    private sealed class ZoneHandler : Component, ITriggerHandler
    {
        public int Inside;

        public void OnTriggerEnter(Collider other) => Inside++;

        public void OnTriggerLeave(Collider other) => Inside--;
    }
}

/*
 * Gives physics tests a small running scene with short ways to add boxes, spheres, trigger zones
 * and movers, and loggers that write down events as text. Create builds the engine around an empty
 * scene, the other methods add objects to it, and Step advances it by fixed frames. Trigger logs
 * made by Listen write to the scene's one Events list, so a test can compare the order of events
 * across objects.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Tests.Core;

namespace Overtime.Tests.Physics;

/// <summary>A running empty scene to which tests add colliders, bodies and handlers directly.</summary>
internal sealed class PhysicsScene
{
    private PhysicsScene(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    public PhysicsWorld World => Engine.Scene.Physics;

    public List<string> Events { get; } = [];

    public static PhysicsScene Create() => new(CoreFixture.Single(_ => { }));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(CoreFixture.Frame);
        }
    }

    /// <summary>
    /// The position is local, so it equals the world position only without a parent or under one
    /// that leaves it unchanged.
    /// </summary>
    public SceneObject Object(string name, Vector3 position, SceneObject? parent = null)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var obj = Object(name, position);
        // Layer, size and trigger flag are set before the collider joins the object, so it is
        // complete when added.
        obj.Layer = layer;
        var box = new BoxCollider { Size = size, IsTrigger = trigger };
        obj.AddComponent(box);
        return box;
    }

    /// <summary>
    /// Unlike Box, this can mark the collider as moving, which the mover test uses for a body that
    /// must not block.
    /// </summary>
    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, bool moving = false)
    {
        var obj = Object(name, position);
        var sphere = new SphereCollider { Radius = radius, IsTrigger = trigger, IsMoving = moving };
        obj.AddComponent(sphere);
        return sphere;
    }

    /// <summary>A trigger box that logs its events as "enter name<-other".</summary>
    public BoxCollider Zone(string name, Vector3 position, Vector3 size)
    {
        var zone = Box(name, position, size, trigger: true);
        Listen(zone.Object);
        return zone;
    }

    /// <summary>
    /// Makes an object report its trigger events; Zone uses it, and a test may call it for other
    /// objects.
    /// </summary>
    public TriggerLog Listen(SceneObject obj)
    {
        var log = new TriggerLog { Shared = Events };
        obj.AddComponent(log);
        return log;
    }

    /// <summary>A standing player-like mover whose feet are at <paramref name="feet"/>.</summary>
    public CharacterMover Mover(Vector3 feet, string name = "Player")
    {
        // Raised by 1, half the standing height, so that the capsule's bottom rests at feet. The
        // name matters to tests that compare event text such as "enter DoorZone<-Player".
        var obj = Object(name, feet + new Vector3(0f, 1f, 0f));
        obj.Tag = "Player";
        var mover = new CharacterMover();
        obj.AddComponent(mover);
        return mover;
    }

    /// <summary>Moves the mover one frame with the given velocity.</summary>
    public MoveContacts Walk(CharacterMover mover, Vector3 velocity) => mover.Move(velocity * CoreFixture.Frame);
}

/// <summary>Notes trigger events on its object as "enter owner<-other" and "leave owner<-other".</summary>
internal sealed class TriggerLog : Component, ITriggerHandler
{
    /// <summary>
    /// While this is null the events are dropped; Listen sets it before adding the component.
    /// </summary>
    public List<string>? Shared;

    public void OnTriggerEnter(Collider other) => Shared?.Add($"enter {Owner.Name}<-{other.Object.Name}");

    public void OnTriggerLeave(Collider other) => Shared?.Add($"leave {Owner.Name}<-{other.Object.Name}");
}

/// <summary>Notes pointer events on its object.</summary>
internal sealed class PointerLog : Component, IPointerHandler
{
    /// <summary>
    /// The list has to be assigned by whoever adds the component; until then pointer events leave
    /// no trace.
    /// </summary>
    public List<string>? Shared;

    public void OnPointerOver() => Shared?.Add($"over {Owner.Name}");

    public void OnPointerLeave() => Shared?.Add($"leave {Owner.Name}");
}

/*
 * Checks when triggers and moving bodies tell each other that they met or parted, by moving
 * objects, stepping the scene and comparing the log in s.Events. An entry such as "enter
 * Zone<-Ball" names the object that heard the event first and the other one second. Movement shows
 * in the log only after a step, and the order of entries is part of what is tested: the trigger's
 * side hears before the body's, and leaves come before enters. The small handlers at the end of
 * the class record or react to events where the log alone is not enough.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Far enough from a zone of half width 1 at the origin that a ball of radius 0.25 cannot touch
    /// it.
    /// </summary>
    private static readonly Vector3 Outside = new(10f, 0f, 0f);

    /// <summary>A 2-unit zone at the origin and a small moving ball outside it, both logging.</summary>
    private static (PhysicsScene Scene, BoxCollider Zone, SphereCollider Ball) ZoneAndBall()
    {
        var s = PhysicsScene.Create();
        var zone = s.Zone("Zone", Vector3.Zero, new Vector3(2f));
        var ball = s.Sphere("Ball", Outside, 0.25f, moving: true);
        s.Listen(ball.Object);
        return (s, zone, ball);
    }

    [Fact]
    public void A_body_entering_and_leaving_raises_one_enter_and_one_leave_on_both_sides()
    {
        var (s, zone, ball) = ZoneAndBall();
        s.Step();
        Assert.Empty(s.Events);

        ball.Object.Transform.Position = Vector3.Zero;
        // Three steps at rest inside must log the meeting once, not once per step.
        s.Step(3);
        Assert.Equal(["enter Zone<-Ball", "enter Ball<-Zone"], s.Events);

        // Still inside, since the ball reaches x 0.75 and the zone's side is at 1, so this move
        // adds no entry.
        ball.Object.Transform.Position = new Vector3(0.5f, 0f, 0f);
        s.Step();
        ball.Object.Transform.Position = Outside;
        s.Step(2);
        Assert.Equal(["enter Zone<-Ball", "enter Ball<-Zone", "leave Zone<-Ball", "leave Ball<-Zone"], s.Events);
        _ = zone;
    }

    [Fact]
    public void The_handlers_receive_the_other_collider()
    {
        var s = PhysicsScene.Create();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var seen = new Capture();
        zone.Object.AddComponent(seen);
        var ball = s.Sphere("Ball", Vector3.Zero, 0.25f, moving: true);
        ball.Object.Tag = "Player";

        s.Step();

        Assert.Same(ball, seen.Entered);
        Assert.Equal("Player", seen.Entered!.Tag);
    }

    /// <summary>
    /// Neither collider beside the zone is marked as moving, so overlapping it is not a meeting,
    /// and changing the transform by hand later does not make it one.
    /// </summary>
    [Fact]
    public void Static_colliders_raise_nothing()
    {
        var s = PhysicsScene.Create();
        s.Zone("Zone", Vector3.Zero, new Vector3(2f));
        var still = s.Sphere("Still", Vector3.Zero, 0.25f);
        s.Listen(still.Object);
        var crate = s.Box("Crate", Vector3.Zero, new Vector3(0.5f));
        s.Listen(crate.Object);

        s.Step(2);
        still.Object.Transform.Position = Outside;
        s.Step(2);

        Assert.Empty(s.Events);
    }

    [Theory]
    [InlineData("zone")]
    [InlineData("ball")]
    public void Becoming_live_inside_the_other_raises_enter(string late)
    {
        var (s, zone, ball) = ZoneAndBall();
        ball.Object.Transform.Position = Vector3.Zero;
        var lateObject = late == "zone" ? zone.Object : ball.Object;
        // Switched off before the first step, so the overlap exists but no pair has formed yet;
        // activation alone, with no movement, must then raise the enter.
        lateObject.SetActive(false);
        s.Step(2);
        Assert.Empty(s.Events);

        lateObject.SetActive(true);
        s.Step(2);

        Assert.Equal(["enter Zone<-Ball", "enter Ball<-Zone"], s.Events);
    }

    [Theory]
    [InlineData("zone", "deactivate")]
    [InlineData("ball", "deactivate")]
    [InlineData("zone", "disable collider")]
    [InlineData("ball", "disable collider")]
    [InlineData("zone", "destroy")]
    [InlineData("ball", "destroy")]
    public void Ending_either_side_ends_the_pair_without_a_leave(string side, string how)
    {
        var (s, zone, ball) = ZoneAndBall();
        ball.Object.Transform.Position = Vector3.Zero;
        s.Step();
        // The enter entries are dropped here, so whatever is left at the end of the test is an
        // unwanted leave or a second enter.
        s.Events.Clear();
        // The collider is held by its base type, so the three ways of ending it are written once
        // for both sides.
        Collider ended = side == "zone" ? zone : ball;

        switch (how)
        {
            case "deactivate":
                ended.Object.SetActive(false);
                break;
            case "disable collider":
                ended.Enabled = false;
                break;
            default:
                ended.Object.Destroy();
                break;
        }
        s.Step(2);
        // Leaving afterwards does not raise the missing leave either.
        ball.Object.Transform.Position = Outside;
        s.Step(2);

        Assert.Empty(s.Events);
    }

    [Theory]
    [InlineData("zone")]
    [InlineData("ball")]
    public void Switching_off_and_on_inside_starts_a_new_pair(string side)
    {
        var (s, zone, ball) = ZoneAndBall();
        ball.Object.Transform.Position = Vector3.Zero;
        s.Step();
        s.Events.Clear();
        var obj = side == "zone" ? zone.Object : ball.Object;

        // Off and on again within one frame still counts as a new visit.
        obj.SetActive(false);
        obj.SetActive(true);
        s.Step();
        ball.Object.Transform.Position = Outside;
        s.Step();

        Assert.Equal(["enter Zone<-Ball", "enter Ball<-Zone", "leave Zone<-Ball", "leave Ball<-Zone"], s.Events);
    }

    /// <summary>
    /// Both zones switch the same prompt, on at enter and off at leave. If B's enter ran before A's
    /// leave, the prompt would end up hidden although the ball stands in B.
    /// </summary>
    [Fact]
    public void Stepping_from_one_zone_into_the_next_leaves_before_it_enters()
    {
        var s = PhysicsScene.Create();
        var prompt = s.Object("Prompt", Vector3.Zero);
        foreach (var (name, x) in new[] { ("A", 0f), ("B", 2f) })
        {
            var zone = s.Zone(name, new Vector3(x, 0f, 0f), new Vector3(2f));
            zone.Object.AddComponent(new SharedPrompt { Prompt = prompt });
        }
        var ball = s.Sphere("Ball", new Vector3(-0.5f, 0f, 0f), 0.25f, moving: true);
        s.Step();

        // Zone A ends at x 1, where B begins, and the ball jumps from inside A to inside B in one
        // step, so both events fall in the same frame.
        ball.Object.Transform.Position = new Vector3(2.5f, 0f, 0f);
        s.Step();

        Assert.Equal(["enter A<-Ball", "leave A<-Ball", "enter B<-Ball"], s.Events);
        Assert.True(prompt.ActiveSelf);
    }

    [Fact]
    public void Every_handler_on_both_objects_hears_and_disabled_ones_do_not()
    {
        var (s, zone, ball) = ZoneAndBall();
        // The zone already logs through its own handler, so this one gives a second identical
        // line, while the muted one must not give a third.
        var second = s.Listen(zone.Object);
        var muted = s.Listen(zone.Object);
        muted.Enabled = false;
        ball.Object.Transform.Position = Vector3.Zero;

        s.Step();

        Assert.Equal(["enter Zone<-Ball", "enter Zone<-Ball", "enter Ball<-Zone"], s.Events);
        _ = second;
    }

    /// <summary>
    /// The agent is an upright capsule of radius 0.5 whose core runs half a unit up and down from
    /// its centre. At (1.3, 1.5, 0) the core's lowest point is (1.3, 1, 0): 0.3 from the box and
    /// 1.3 from the trigger capsule's core, both in reach, but 1.64 from the sphere's centre, more
    /// than 1 + 0.5. At (1.3, 2.6, 1.3) it is 0.44 from the box's corner, still a hit, while the
    /// rounded capsule is missed. At x 1.6 the gap of 0.6 is too wide.
    /// </summary>
    [Theory]
    [InlineData("box", 1.3f, 1.5f, 0f, true)]
    [InlineData("sphere", 1.3f, 1.5f, 0f, false)]
    [InlineData("capsule", 1.3f, 1.5f, 0f, true)]
    [InlineData("box", 1.3f, 2.6f, 1.3f, true)]
    [InlineData("capsule", 1.3f, 2.6f, 1.3f, false)]
    [InlineData("sphere", 1.3f, 0f, 0f, true)]
    [InlineData("box", 1.6f, 0f, 0f, false)]
    [InlineData("capsule", 1.6f, 0f, 0f, false)]
    public void Each_trigger_shape_meets_a_capsule_body_only_where_it_reaches(string shape, float x, float y, float z, bool meets)
    {
        var s = PhysicsScene.Create();
        var obj = s.Object("Zone", Vector3.Zero);
        Collider trigger = shape switch
        {
            "box" => new BoxCollider { Size = new Vector3(2f, 4f, 2f), IsTrigger = true },
            "sphere" => new SphereCollider { Radius = 1f, IsTrigger = true },
            _ => new CapsuleCollider { Radius = 1f, Height = 4f, IsTrigger = true },
        };
        obj.AddComponent(trigger);
        s.Listen(obj);
        // A navigation agent is a body through its moving capsule.
        var agent = s.Object("Agent", new Vector3(0f, 0f, 20f));
        agent.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f, IsMoving = true });
        // This step runs with the agent 20 units away, so the enter can come only from the move
        // that follows.
        s.Step();

        agent.Transform.Position = new Vector3(x, y, z);
        s.Step();

        Assert.Equal(meets ? ["enter Zone<-Agent"] : [], s.Events);
    }

    [Fact]
    public void A_turned_trigger_box_tests_as_an_oriented_box()
    {
        var s = PhysicsScene.Create();
        var zone = s.Zone("Zone", Vector3.Zero, new Vector3(4f, 2f, 0.5f));
        // A quarter of a half turn: the long side runs along (1, 0, -1), the thin side along (1, 0, 1).
        zone.Object.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // This spot is 1.7 from the centre along the thin side, far past 0.25 + 0.2, yet inside
        // the box's axis-aligned bounds, which reach about 1.59 on x and z. A test on bounds alone
        // would log an enter here.
        var ball = s.Sphere("Ball", new Vector3(1.2f, 0f, 1.2f), 0.2f, moving: true);
        s.Step();
        Assert.Empty(s.Events);

        // The same 1.7 from the centre, now along the long side, which reaches 2.
        ball.Object.Transform.Position = new Vector3(1.2f, 0f, -1.2f);
        s.Step();

        Assert.Equal(["enter Zone<-Ball"], s.Events);
    }

    [Fact]
    public void A_body_does_not_meet_the_triggers_it_carries_and_triggers_do_not_meet_each_other()
    {
        var s = PhysicsScene.Create();
        var ball = s.Sphere("Ball", Vector3.Zero, 0.5f, moving: true);
        // The sensor is a child of the ball, and that is what exempts the pair: its radius of 2
        // covers both the ball and the drone.
        var sensor = s.Object("Sensor", Vector3.Zero, ball.Object);
        sensor.AddComponent(new SphereCollider { Radius = 2f, IsTrigger = true });
        s.Listen(sensor);
        var drone = s.Sphere("Drone", Vector3.Zero, 1f, trigger: true, moving: true);
        s.Listen(drone.Object);

        s.Step(2);

        // The ball meets the moving drone; the ball's own sensor meets nothing, nor do sensor and drone.
        Assert.Equal(["enter Drone<-Ball"], s.Events);
    }

    [Fact]
    public void A_handler_switching_off_the_body_stops_the_event_before_the_body_hears_it()
    {
        var (s, zone, ball) = ZoneAndBall();
        // The zone's handlers run first and this one deactivates the ball, so the ball's own log
        // must stay silent for the same meeting. The later steps add no leave, because switching
        // off ends a pair quietly.
        zone.Object.AddComponent(new SwitchOffOther());
        ball.Object.Transform.Position = Vector3.Zero;

        s.Step(3);

        Assert.Equal(["enter Zone<-Ball"], s.Events);
        Assert.False(ball.Object.ActiveSelf);
    }

    [Fact]
    public void A_moving_trigger_meets_a_body_standing_still()
    {
        var s = PhysicsScene.Create();
        var ball = s.Sphere("Ball", Vector3.Zero, 0.25f, moving: true);
        var zone = s.Zone("Zone", Outside, new Vector3(2f));
        s.Step();

        // Only the trigger changes place, so meetings cannot be looked for just around bodies that
        // have changed position.
        zone.Object.Transform.Position = Vector3.Zero;
        s.Step();

        Assert.Equal(["enter Zone<-Ball"], s.Events);
        _ = ball;
    }

    /// <summary>
    /// The body is created in scene A and carried into B, where a trigger already sits at the same
    /// place. Its collider must leave the old scene's count, join the new one's, and still find the
    /// zone on the first step.
    /// </summary>
    [Fact]
    public void A_surviving_body_moves_its_registration_to_the_next_scene()
    {
        var engine = Core.CoreFixture.Engine(
            ("A", s => { }),
            ("B", s => s.CreateObject("Zone").AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true })));
        engine.Scenes.LoadNow("A");
        var body = engine.Scene.CreateObject("Body");
        body.SurvivesLoads = true;
        var ball = new SphereCollider { Radius = 0.25f, IsMoving = true };
        body.AddComponent(ball);
        var log = new List<string>();
        body.AddComponent(new TriggerLog { Shared = log });
        var first = engine.Scene;

        engine.Scenes.LoadNow("B");
        engine.Step(1f / 60f);

        Assert.Equal(0, first.Physics.ColliderCount);
        Assert.Equal(2, engine.Scene.Physics.ColliderCount);
        Assert.Equal(["enter Body<-Zone"], log);
    }

    [Fact]
    public void A_long_walk_past_many_small_zones_and_inside_a_huge_one_meets_each_once_in_order()
    {
        var s = PhysicsScene.Create();
        // Far more cells than the grid has buckets, so distant zones share buckets.
        const int Count = 150;
        for (int i = 0; i < Count; i++)
        {
            s.Zone("Z" + i, new Vector3(i * 13f, 0f, 0f), new Vector3(1f));
        }
        // The hall covers x from -100 to 2100, which holds the whole walk, so it is entered in the
        // first step and never left.
        s.Zone("Hall", new Vector3(1000f, 0f, 0f), new Vector3(2200f, 10f, 10f));
        var ball = s.Sphere("Ball", new Vector3(-20f, 0f, 0f), 0.1f, moving: true);
        s.Step();
        Assert.Equal(["enter Hall<-Ball"], s.Events);
        s.Events.Clear();

        // Steps of 0.5 cannot jump over a zone, as the ball touches each along 1.2 units. The
        // 13-unit spacing has it leave one zone before it reaches the next, so enter and leave
        // alternate in the log.
        for (float x = -10f; x < Count * 13f; x += 0.5f)
        {
            ball.Object.Transform.Position = new Vector3(x, 0f, 0f);
            s.Step();
        }

        Assert.Equal(Count * 2, s.Events.Count);
        for (int i = 0; i < Count; i++)
        {
            Assert.Equal("enter Z" + i + "<-Ball", s.Events[i * 2]);
            Assert.Equal("leave Z" + i + "<-Ball", s.Events[(i * 2) + 1]);
        }
    }

    [Fact]
    public void A_collider_switched_between_trigger_and_solid_changes_role()
    {
        var (s, zone, ball) = ZoneAndBall();
        ball.Object.Transform.Position = Vector3.Zero;
        var down = new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY);
        // While the zone is a trigger, the downward ray passes through it and reaches the ball
        // inside.
        s.Step();
        Assert.True(s.World.Raycast(down, 10f, out var through));
        Assert.Same(ball, through.Collider);

        // Unlike disabling the collider, turning it solid does raise the leaves on both sides. It
        // also begins to stop rays, so the zone's top now hides the ball.
        zone.IsTrigger = false;
        s.Step();
        Assert.True(s.World.Raycast(down, 10f, out var hit));
        Assert.Same(zone, hit.Collider);

        // A solid raises nothing; as a trigger again it meets the ball anew.
        zone.IsTrigger = true;
        s.Step();
        Assert.Equal(["enter Zone<-Ball", "enter Ball<-Zone", "leave Zone<-Ball", "leave Ball<-Zone", "enter Zone<-Ball", "enter Ball<-Zone"], s.Events);
    }

    private sealed class Capture : Component, ITriggerHandler
    {
        /// <summary>
        /// Stays null until a first enter, and a later enter overwrites it.
        /// </summary>
        public Collider? Entered;

        public void OnTriggerEnter(Collider other) => Entered = other;

        public void OnTriggerLeave(Collider other)
        {
        }
    }

    private sealed class SharedPrompt : Component, ITriggerHandler
    {
        /// <summary>
        /// Must be set before the first event, since both handlers use it without a null check.
        /// </summary>
        public SceneObject? Prompt;

        public void OnTriggerEnter(Collider other) => Prompt!.SetActive(true);

        public void OnTriggerLeave(Collider other) => Prompt!.SetActive(false);
    }

    private sealed class SwitchOffOther : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => other.Object.SetActive(false);

        public void OnTriggerLeave(Collider other)
        {
        }
    }
}

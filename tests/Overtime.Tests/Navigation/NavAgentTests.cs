/*
 * Drives a NavAgent through whole engine frames and checks how it plans, moves, turns, stops and
 * replans. A test gets a one-scene engine from AgentScene, whose callback can add colliders or
 * settings while the scene is built, then gives the agent a destination and calls
 * engine.Step(Frame), a sixtieth of a second at a time. Planning answers at once, through
 * SetDestination, HasPath and RemainingDistance, while walking and turning take steps. Frame
 * counts therefore stand for game time: 30 frames are half a second.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Navigation;
using static Overtime.Tests.Navigation.NavFixture;

namespace Overtime.Tests.Navigation;

public class NavAgentTests
{
    [Fact]
    public void Agent_walks_around_the_wall_to_its_destination_without_touching_it()
    {
        var boxes = SplitRoom();
        var (engine, agent) = AgentScene(boxes, West);
        // Room gives five boxes, at indices 0 to 4, so index 5 is the dividing wall that SplitRoom
        // adds next; another order in the fixture would make this measure the wrong box.
        var wall = boxes[5];
        float nearest = float.PositiveInfinity;

        Assert.True(agent.SetDestination(East));
        int frames = 0;
        // Both conditions are needed: velocity is also zero before the first step, when the whole
        // route remains. The check that ends the loop increments frames too, so running out of
        // budget leaves 2001, about 33 seconds, which the range below rejects.
        while (frames++ < 2000 && !(agent.RemainingDistance <= 1e-3f && agent.Velocity == Vector3.Zero))
        {
            engine.Step(Frame);
            nearest = MathF.Min(nearest, FlatDistanceTo(wall, agent.Transform.Position));
        }

        Assert.True(Flat(agent.Transform.Position, East) < 0.01f, $"ended at {agent.Transform.Position}");
        // Grown by the radius (0.35); a grid cell's slack is all it may lose.
        Assert.True(nearest > 0.2f, $"came within {nearest} of the wall");
        // About 26 units at 3.5 per second: the detour, not the 10-unit straight line.
        Assert.InRange(frames / 60f, 7f, 10f);
    }

    [Fact]
    public void Remaining_distance_is_infinite_before_a_path_then_shrinks_to_the_stopping_distance()
    {
        var (engine, agent) = AgentScene(Room(), West);
        agent.StoppingDistance = 1.5f;
        var target = new Vector3(5f, 0f, -5f);

        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        Assert.False(agent.HasPath);

        // Setting the property plans at once, as SetDestination does: the path is there before any
        // step, 10 units from x = -5 to x = 5.
        agent.Destination = target;
        Assert.True(agent.HasPath);
        Assert.Equal(10f, agent.RemainingDistance, 3);
        float last = agent.RemainingDistance;
        for (int i = 0; i < 600; i++)
        {
            engine.Step(Frame);
            Assert.True(agent.RemainingDistance <= last + 1e-5f);
            last = agent.RemainingDistance;
        }

        // Ten seconds are far more than the 8.5 units need, so these values are taken at rest.
        // Arriving does not drop the path, and RunUntilArrived relies on that, since it tests
        // HasPath.
        Assert.Equal(1.5f, agent.RemainingDistance, 2);
        Assert.Equal(1.5f, Flat(agent.Transform.Position, target), 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Agent_accelerates_to_its_speed_and_brakes_before_the_end()
    {
        var (engine, agent) = AgentScene(Room(), new Vector3(-8f, 0f, 0f));
        agent.Speed = 3f;
        agent.Acceleration = 6f;
        agent.SetDestination(new Vector3(8f, 0f, 0f));

        engine.Step(Frame);
        Assert.Equal(6f * Frame, agent.Velocity.Length(), 3);
        // Full speed takes 3 / 6 = 0.5 seconds. After two seconds the agent has covered some 5 of
        // its 16 units, so it is cruising and not yet braking.
        for (int i = 0; i < 120; i++)
        {
            engine.Step(Frame);
        }
        Assert.Equal(3f, agent.Velocity.Length(), 3);
        Assert.True(agent.Velocity.X > 0f);

        // Braking at 6/s² from 3/s takes 0.75 units; half of that from the end it is slower.
        while (agent.RemainingDistance > 0.375f)
        {
            engine.Step(Frame);
        }
        // By v² = 2ad the ideal speed here is sqrt(2 * 6 * 0.375), about 2.1; the range allows for
        // the frame step and still excludes the cruising speed of 3.
        Assert.InRange(agent.Velocity.Length(), 0.5f, 2.5f);
    }

    [Fact]
    public void Unreachable_destination_keeps_the_agent_where_it_is()
    {
        var (engine, agent) = AgentScene(SplitRoom(closed: true), West);
        // A reachable goal on the near side comes first, so that the agent is walking when the
        // impossible one arrives.
        agent.SetDestination(new Vector3(-5f, 0f, 5f));
        for (int i = 0; i < 30; i++)
        {
            engine.Step(Frame);
        }
        var stoppedAt = agent.Transform.Position;

        // The refusal takes effect at once: the old path is gone and there is no braking distance,
        // since the position two seconds later must equal the one before the call. Destination
        // still reports the refused point.
        Assert.False(agent.SetDestination(East));
        for (int i = 0; i < 120; i++)
        {
            engine.Step(Frame);
        }

        Assert.False(agent.HasPath);
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(East, agent.Destination);
    }

    [Fact]
    public void Agent_turns_towards_its_motion_at_its_angular_speed()
    {
        var (engine, agent) = AgentScene(Room(), Vector3.Zero);
        agent.AngularSpeed = 90f;
        // Facing +z; the destination lies along +x, a quarter turn away.
        agent.SetDestination(new Vector3(8f, 0f, 0f));

        engine.Step(Frame);
        Assert.Equal(90f * Frame, MathUtil.Angle(Quaternion.Identity, agent.Transform.Rotation), 2);
        // At 90 / 60 = 1.5 degrees a frame the quarter turn takes 60 steps; with the one above
        // there are 61.
        for (int i = 0; i < 60; i++)
        {
            engine.Step(Frame);
        }
        var forward = agent.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Y, 3);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_goes_on_when_released()
    {
        var (engine, agent) = AgentScene(Room(), West);
        agent.SetDestination(East);
        engine.Step(Frame);
        agent.IsStopped = true;
        // Read before the first stopped step, so the equality below shows that the agent does not
        // coast.
        var held = agent.Transform.Position;
        for (int i = 0; i < 30; i++)
        {
            engine.Step(Frame);
        }
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.IsStopped = false;
        // No new destination is given, and RunUntilArrived returns -1 when its budget runs out, so
        // a positive result means the kept path was walked to its end.
        Assert.True(RunUntilArrived(engine, agent) > 0);
        Assert.True(Flat(agent.Transform.Position, East) < 0.01f);
    }

    [Fact]
    public void Following_a_moving_target_replans_and_catches_up()
    {
        var (engine, agent) = AgentScene(SplitRoom(), West);
        agent.Speed = 5f;
        agent.StoppingDistance = 0.5f;
        // The target walks slowly along the far side of the wall.
        var target = new Vector3(5f, 0f, -8f);
        // The target covers 12 units in 12 seconds, then stands at z = 4 for the last 3. The
        // destination changes in each of the moving frames, so replanning must not cost the agent
        // its progress.
        for (int i = 0; i < 900; i++)
        {
            target.Z = MathF.Min(target.Z + (1f * Frame), 4f);
            agent.Destination = target;
            engine.Step(Frame);
        }

        Assert.True(Flat(agent.Transform.Position, target) <= 0.6f, $"{agent.Transform.Position} vs {target}");
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance + 0.01f, $"remaining {agent.RemainingDistance}");
    }

    [Fact]
    public void Warp_places_the_agent_on_the_surface_and_drops_its_path()
    {
        var (engine, agent) = AgentScene(Room(), West);
        agent.BaseOffset = 1f;
        agent.SetDestination(East);

        Assert.True(agent.Warp(new Vector3(2f, 5f, 3f)));
        // X and z are kept, while y becomes the floor's 0 plus the BaseOffset of 1; the requested
        // height of 5 is dropped.
        Assert.Equal(new Vector3(2f, 1f, 3f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.Warp(new Vector3(40f, 0f, 0f)));

        agent.SetDestination(new Vector3(2f, 0f, 6f));
        Assert.True(RunUntilArrived(engine, agent) > 0);
        Assert.Equal(new Vector3(2f, 1f, 6f), agent.Transform.Position);
    }

    [Fact]
    public void Paused_time_holds_the_agent()
    {
        var (engine, agent) = AgentScene(Room(), West);
        agent.SetDestination(East);
        engine.Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++)
        {
            engine.Step(Frame);
        }

        Assert.Equal(West, agent.Transform.Position);
        Assert.Equal(10f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void The_bake_takes_the_colliders_live_at_the_first_query()
    {
        // A closed door that the scene removes as it starts: the agent walks through the gap.
        var boxes = SplitRoom();
        var (engine, agent) = AgentScene(boxes, West, (scene, _) =>
        {
            var door = Solid(scene, new NavBox(new Vector3(-0.25f, 0f, 7f), new Vector3(0.25f, 3f, 9f)), "Door");
            door.Owner.SetActive(false);
            var sensor = Solid(scene, new NavBox(new Vector3(-3f, 0f, -3f), new Vector3(3f, 3f, 3f)), "Sensor");
            sensor.IsTrigger = true;
        });

        // AgentScene has already stepped one frame, yet nothing is baked: an agent without a
        // destination does not query the surface.
        Assert.False(engine.Scene.Navigation.IsBaked);
        Assert.True(agent.SetDestination(East));
        Assert.True(engine.Scene.Navigation.IsBaked);

        // Closing the door later changes nothing until the scene asks for a new bake.
        engine.Scene.Find("Door")!.SetActive(true);
        agent.ResetPath();
        // Still true with the door shut, because the answer comes from the surface baked while the
        // door was inactive.
        Assert.True(agent.SetDestination(East));
        // The next query bakes again, now with the active door filling the gap from z = 7 to z =
        // 9.
        engine.Scene.Navigation.Invalidate();
        agent.ResetPath();
        Assert.False(agent.SetDestination(East));
    }

    [Fact]
    public void Bake_settings_come_from_the_scene()
    {
        var (engine, agent) = AgentScene(SplitRoom(), West, (scene, _) =>
        {
            var settings = scene.CreateObject("Navigation").AddComponent<NavSurfaceSettings>();
            // Too wide for the 2-unit door.
            settings.AgentRadius = 1.2f;
        });

        // A radius of 1.2 needs 2.4 units of width.
        Assert.False(agent.SetDestination(East));
        Assert.Equal(1.2f, engine.Scene.Navigation.Surface.Settings.AgentRadius);
    }

    [Fact]
    public void Colliders_under_a_nav_ignore_are_walked_through()
    {
        var (_, agent) = AgentScene(Room(), West, (scene, _) =>
        {
            // A door that swings open later, with its leaf as a child: left out of the bake.
            var door = Solid(scene, new NavBox(new Vector3(-0.25f, 0f, -3f), new Vector3(0.25f, 3f, -2f)), "Door");
            var leaf = Solid(scene, new NavBox(new Vector3(-3f, 0f, -3f), new Vector3(-2f, 3f, 3f)), "Leaf");
            // The leaf has to stay where its box was placed, because the sample at x = -2.5 below
            // tests that very spot.
            leaf.Owner.SetParent(door.Owner, keepWorldPosition: true);
            door.Owner.AddComponent<NavIgnore>();
            Solid(scene, new NavBox(new Vector3(3f, 0f, 3f), new Vector3(4f, 3f, 4f)), "Crate");
        });

        // A search distance of 0 asks about the point itself, without snapping. The leaf is left
        // out through its parent; the crate is the counter-check that other solid boxes added here
        // do get baked.
        Assert.True(agent.Surface.SamplePosition(new Vector3(0f, 0f, -2.5f), 0f, out _));
        Assert.True(agent.Surface.SamplePosition(new Vector3(-2.5f, 0f, 0f), 0f, out _));
        Assert.False(agent.Surface.SamplePosition(new Vector3(3.5f, 0f, 3.5f), 0f, out _));
    }

    [Fact]
    public void An_agent_moved_by_someone_else_plans_again_from_where_it_stands()
    {
        var boxes = SplitRoom();
        var (engine, agent) = AgentScene(boxes, West);
        agent.SetDestination(new Vector3(-5f, 0f, 5f));
        Steps(engine, 10);

        // Carried to the far side of the wall: the old path would lead back through it.
        agent.Transform.Position = new Vector3(5f, 0f, 0f);
        float nearest = float.PositiveInfinity;
        // A straight walk back would cross the wall and bring nearest to 0. The new route through
        // the door is about 14 units, well within 20 seconds.
        for (int i = 0; i < 1200; i++)
        {
            engine.Step(Frame);
            nearest = MathF.Min(nearest, FlatDistanceTo(boxes[5], agent.Transform.Position));
        }

        Assert.True(Flat(agent.Transform.Position, new Vector3(-5f, 0f, 5f)) < 0.01f);
        Assert.True(nearest > 0.2f, $"came within {nearest} of the wall");
    }

    [Fact]
    public void An_agent_starting_against_a_wall_first_steps_clear_of_it()
    {
        // Only 0.05 from the wall face at x = -0.25, inside the 0.35 margin, so the start itself
        // is not walkable.
        var (engine, agent) = AgentScene(SplitRoom(), new Vector3(-0.3f, 0f, -5f));

        Assert.True(agent.SetDestination(new Vector3(-0.6f, 0f, 5f)));
        engine.Step(Frame);

        Assert.True(agent.Velocity.X < 0f, "moves away from the wall first");
        Assert.True(RunUntilArrived(engine, agent) > 0);
    }

    private static void Steps(Overtime.Platform.Core.Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Step(Frame);
        }
    }
}

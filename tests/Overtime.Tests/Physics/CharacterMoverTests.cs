/*
 * Checks how a character mover falls, walks, climbs, slides and reports contacts against simple
 * boxes. A test usually builds Floor, adds obstacles, places a mover by its feet and drives it
 * with Run, which steps the scene and then moves the mover each frame. Expected positions follow
 * from the standing capsule, 2 high and 0.5 in radius, centred on its object. At the fixture's
 * frame length 60 frames are about one second, so a speed of 3 covers about 3 units in that time.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Tests.Core;

namespace Overtime.Tests.Physics;

public class CharacterMoverTests
{
    private const float Gravity = 30f;

    /// <summary>A wide floor whose top is at height 0.</summary>
    private static PhysicsScene Floor()
    {
        var s = PhysicsScene.Create();
        s.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        return s;
    }

    /// <summary>
    /// Drives the mover as the first-person body does: a horizontal velocity, gravity while airborne, and the vertical
    /// speed kept while grounded. Returns the vertical speed at the end.
    /// </summary>
    private static float Run(PhysicsScene s, CharacterMover mover, Vector3 velocity, int frames, float verticalSpeed = 0f)
    {
        float vy = verticalSpeed;
        for (int i = 0; i < frames; i++)
        {
            s.Step();
            if (!mover.IsGrounded)
            {
                vy -= Gravity * CoreFixture.Frame;
            }
            mover.Move(new Vector3(velocity.X, vy, velocity.Z) * CoreFixture.Frame);
        }
        return vy;
    }

    /// <summary>
    /// Holds only for the standing capsule, whose centre is 1 above its bottom; the crouching test
    /// reads the object's height directly instead.
    /// </summary>
    private static float Feet(CharacterMover mover) => mover.Object.Transform.Position.Y - 1f;

    /// <summary>
    /// A drop of 0.5 under a gravity of 30 takes under 0.2 s, so 60 frames are ample. The 300
    /// frames after it press down gently to show that the mover neither sinks nor drifts.
    /// </summary>
    [Fact]
    public void Falls_onto_a_floor_and_stays_standing_on_it()
    {
        var s = Floor();
        var mover = s.Mover(new Vector3(0f, 0.5f, 0f));
        Assert.False(mover.IsGrounded);

        Run(s, mover, Vector3.Zero, 60);
        Assert.True(mover.IsGrounded);
        Assert.Equal(0f, Feet(mover), 3);
        Assert.True((mover.LastFlags & MoveContacts.Below) != 0);

        Run(s, mover, Vector3.Zero, 300, verticalSpeed: -0.5f);
        Assert.True(mover.IsGrounded);
        Assert.Equal(0f, Feet(mover), 3);
        Assert.Equal(0f, mover.Object.Transform.Position.X, 4);
    }

    /// <summary>
    /// The wall's near face is at 2 - 0.5 = 1.5, so the capsule's centre stops one radius short, at
    /// x = 1. Motion along the wall is untouched and reaches z = 3 after a second.
    /// </summary>
    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        var s = Floor();
        s.Box("Wall", new Vector3(2f, 2f, 0f), new Vector3(1f, 4f, 40f));
        var mover = s.Mover(Vector3.Zero);

        Run(s, mover, new Vector3(3f, 0f, 3f), 60);

        var p = mover.Object.Transform.Position;
        Assert.Equal(1f, p.X, 2);
        Assert.Equal(3f, p.Z, 1);
        Assert.Equal(0f, Feet(mover), 2);
        Assert.True(mover.IsGrounded);
        Assert.True((mover.LastFlags & MoveContacts.Sides) != 0);
    }

    /// <summary>
    /// Both faces are at 1.5, which holds the centre at 1 on each axis; sliding off one wall must
    /// not push the mover into the other.
    /// </summary>
    [Fact]
    public void Stops_in_a_corner()
    {
        var s = Floor();
        s.Box("WallX", new Vector3(2f, 2f, 0f), new Vector3(1f, 4f, 40f));
        s.Box("WallZ", new Vector3(0f, 2f, 2f), new Vector3(40f, 4f, 1f));
        var mover = s.Mover(Vector3.Zero);

        Run(s, mover, new Vector3(3f, 0f, 3f), 60);

        var p = mover.Object.Transform.Position;
        Assert.Equal(1f, p.X, 2);
        Assert.Equal(1f, p.Z, 2);
    }

    /// <summary>
    /// The single move of 6 is far longer than the pane's 0.05 thickness, so testing just the end
    /// position would miss it. Contact is due at about 2 - 0.025 - 0.5 = 1.475.
    /// </summary>
    [Fact]
    public void Does_not_pass_through_a_thin_wall_even_in_one_long_move()
    {
        var s = Floor();
        s.Box("Pane", new Vector3(2f, 1f, 0f), new Vector3(0.05f, 2f, 4f));
        var mover = s.Mover(Vector3.Zero);
        Run(s, mover, Vector3.Zero, 5);

        mover.Move(new Vector3(6f, 0f, 0f));

        Assert.True(mover.Object.Transform.Position.X < 1.5f);
    }

    /// <summary>
    /// The heights bracket the step offset between 0.28 and 0.4. The ledge runs from x = 2 to 6,
    /// and 90 frames cover at most about 4.5, so a mover that climbs is still on top at the end.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.4f, false)]
    [InlineData(1f, false)]
    public void Steps_up_a_ledge_no_higher_than_the_step_offset(float height, bool climbs)
    {
        var s = Floor();
        s.Box("Step", new Vector3(4f, height * 0.5f, 0f), new Vector3(4f, height, 4f));
        var mover = s.Mover(Vector3.Zero);

        Run(s, mover, new Vector3(3f, 0f, 0f), 90);

        float x = mover.Object.Transform.Position.X;
        if (climbs)
        {
            Assert.Equal(height, Feet(mover), 2);
            Assert.True(x > 3f, $"x {x}");
        }
        else
        {
            // The round bottom rests against the ledge's edge, a little short of the face.
            Assert.Equal(0f, Feet(mover), 2);
            Assert.InRange(x, 1.4f, 1.55f);
        }
        Assert.True(mover.IsGrounded);
    }

    /// <summary>
    /// The angles bracket the slope limit between 40 and 55 degrees. In two seconds a climbing
    /// mover gets well past x = 2, while a blocked one must stay at floor level.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void Walks_up_slopes_within_the_slope_limit_only(float degrees, bool climbs)
    {
        var s = Floor();
        // A long slab turned about z so that its top face rises along +x from the line x = 2 on the floor.
        float a = degrees * MathF.PI / 180f;
        // The slab's own up and along axes. From the line x = 2, half its length (10) along and
        // half its thickness (1) down gives the centre that puts the top face's lower edge on that
        // line.
        var up = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        var ramp = s.Box("Ramp", new Vector3(2f, 0f, 0f) + (along * 10f) - up, new Vector3(20f, 2f, 8f));
        ramp.Object.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        var mover = s.Mover(Vector3.Zero);

        Run(s, mover, new Vector3(3f, 0f, 0f), 120);

        if (climbs)
        {
            Assert.True(Feet(mover) > 1f, $"feet {Feet(mover)}");
        }
        else
        {
            Assert.True(Feet(mover) < 0.05f, $"feet {Feet(mover)}");
        }
    }

    [Fact]
    public void Walks_down_a_gentle_slope_without_leaving_the_ground()
    {
        var s = Floor();
        float a = 25f * MathF.PI / 180f;
        var up = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        var ramp = s.Box("Ramp", new Vector3(2f, 0f, 0f) + (along * 10f) - up, new Vector3(20f, 2f, 8f));
        ramp.Object.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        // At x = 8 the ramp's surface is 6 * tan 25° = 2.8 high, so the mover starts just above it
        // and settles during the run.
        var mover = s.Mover(new Vector3(8f, 3f, 0f));
        Run(s, mover, Vector3.Zero, 60);
        Assert.True(mover.IsGrounded);

        // The slope falls 3 * tan 25° = 1.4 a second under this walk, faster than the 0.5 asked
        // for here, so the mover itself has to keep to the ground. Run is not used because contact
        // is checked in each frame.
        float vy = -0.5f;
        for (int i = 0; i < 60; i++)
        {
            s.Step();
            Assert.True(mover.IsGrounded, $"frame {i}");
            mover.Move(new Vector3(-3f, vy, 0f) * CoreFixture.Frame);
        }
    }

    [Fact]
    public void Reports_ground_contact_only_while_standing()
    {
        var s = Floor();
        var mover = s.Mover(Vector3.Zero);
        Run(s, mover, Vector3.Zero, 10);
        Assert.True(mover.IsGrounded);

        // A jump: moving up is never grounded, and gravity brings it back down.
        float vy = Run(s, mover, Vector3.Zero, 1, verticalSpeed: 8f);
        Assert.False(mover.IsGrounded);
        Assert.True(Feet(mover) > 0.1f);

        Run(s, mover, Vector3.Zero, 60, vy);
        Assert.True(mover.IsGrounded);
        Assert.Equal(0f, Feet(mover), 3);
    }

    /// <summary>
    /// The ceiling's underside is at 2.7 - 0.5 = 2.2 and the standing head at 2, so 0.2 of the 0.5
    /// asked for is left.
    /// </summary>
    [Fact]
    public void A_ceiling_stops_a_jump()
    {
        var s = Floor();
        s.Box("Ceiling", new Vector3(0f, 2.7f, 0f), new Vector3(10f, 1f, 10f));
        var mover = s.Mover(Vector3.Zero);
        Run(s, mover, Vector3.Zero, 5);

        var flags = mover.Move(new Vector3(0f, 0.5f, 0f));

        Assert.True((flags & MoveContacts.Above) != 0);
        Assert.Equal(2.2f, mover.Object.Transform.Position.Y + 1f, 3);
    }

    [Fact]
    public void Height_and_centre_are_writable_and_the_body_follows_them()
    {
        var s = Floor();
        var mover = s.Mover(Vector3.Zero);
        Run(s, mover, Vector3.Zero, 10);

        // Crouched, the capsule spans 0.25 to 0.75 above the object, so the object sinks until that rests on the floor.
        mover.Height = 0.5f;
        mover.Center = new Vector3(0f, 0.5f, 0f);
        Run(s, mover, Vector3.Zero, 60);
        Assert.Equal(-0.25f, mover.Object.Transform.Position.Y, 3);
        Assert.True(mover.IsGrounded);
        // The crouched capsule now reaches from 0 to 0.5, so a ray at 0.55 passes over it and one
        // at 0.45 hits. This shows that the world's queries see the new shape too.
        Assert.False(s.World.Raycast(new Ray(new Vector3(0f, 0.55f, -5f), Vector3.UnitZ), 10f));
        Assert.True(s.World.Raycast(new Ray(new Vector3(0f, 0.45f, -5f), Vector3.UnitZ), 10f));

        // Standing up again grows the capsule into the floor; the next moves lift it out.
        mover.Height = 2f;
        mover.Center = Vector3.Zero;
        // With the object at -0.25 the full capsule reaches down to -1.25, and two frames must
        // bring it back up to stand at 1.
        Run(s, mover, Vector3.Zero, 2, verticalSpeed: -0.5f);
        Assert.Equal(1f, mover.Object.Transform.Position.Y, 3);
        Assert.True(mover.IsGrounded);
    }

    /// <summary>
    /// The held box overlaps the capsule's front, and the moving sphere and the trigger stand in
    /// its path. Had one of them blocked it, the mover would fall short of x = 3.
    /// </summary>
    [Fact]
    public void Moving_bodies_and_its_own_colliders_do_not_block_it()
    {
        var s = Floor();
        var mover = s.Mover(Vector3.Zero);
        var held = s.Object("Held", new Vector3(0.6f, 0f, 0f), mover.Object);
        held.AddComponent(new BoxCollider { Size = new Vector3(0.3f) });
        s.Sphere("Agent", new Vector3(2f, 1f, 0f), 0.5f, moving: true);
        s.Box("Zone", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 1f), trigger: true);

        Run(s, mover, new Vector3(3f, 0f, 0f), 60);

        Assert.Equal(3f, mover.Object.Transform.Position.X, 1);
        Assert.Equal(3f, mover.Velocity.X, 3);
        Assert.Equal(0f, mover.Velocity.Y, 3);
    }

    /// <summary>
    /// The zone spans x = 2.5 to 3.5. With a radius of 0.5 the mover touches it from 2 to 4: after
    /// 50 frames it is at 2.5, inside, and after 100 at 5, beyond it. The event list keeps growing,
    /// so the second check includes the enter.
    /// </summary>
    [Fact]
    public void Walking_through_a_zone_raises_enter_and_leave()
    {
        var s = Floor();
        s.Zone("DoorZone", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 2f));
        var mover = s.Mover(Vector3.Zero);

        Run(s, mover, new Vector3(3f, 0f, 0f), 50);
        Assert.Equal(["enter DoorZone<-Player"], s.Events);

        Run(s, mover, new Vector3(3f, 0f, 0f), 50);
        Assert.Equal(["enter DoorZone<-Player", "leave DoorZone<-Player"], s.Events);
    }

    /// <summary>
    /// A capsule that turned with its object would lie on its side and settle at 0.5 rather than 1.
    /// </summary>
    [Fact]
    public void Stays_upright_when_its_object_turns_and_does_nothing_while_inactive()
    {
        var s = Floor();
        var mover = s.Mover(Vector3.Zero);
        mover.Object.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Run(s, mover, Vector3.Zero, 10);
        Assert.Equal(1f, mover.Object.Transform.Position.Y, 3);

        mover.Object.SetActive(false);
        Assert.Equal(MoveContacts.None, mover.Move(new Vector3(5f, 0f, 0f)));
        Assert.Equal(0f, mover.Object.Transform.Position.X);
    }

    /// <summary>
    /// The parent is turned a quarter about y, so a move taken in its local axes would change z. In
    /// world axes x goes from 5 to 6 and z stays 0.
    /// </summary>
    [Fact]
    public void Moves_an_object_with_a_parent_in_world_space()
    {
        var s = Floor();
        var rig = s.Object("Rig", new Vector3(5f, 0f, 0f));
        rig.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var body = s.Object("Body", new Vector3(0f, 1f, 0f), rig);
        var mover = new CharacterMover();
        body.AddComponent(mover);
        Run(s, mover, Vector3.Zero, 5);

        mover.Move(new Vector3(1f, 0f, 0f));

        Assert.Equal(6f, body.Transform.Position.X, 3);
        Assert.Equal(0f, body.Transform.Position.Z, 3);
    }
}

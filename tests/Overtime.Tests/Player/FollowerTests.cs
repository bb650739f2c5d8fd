/*
 * Checks the two components that follow something: the free look, which turns a seat and pitches
 * its camera from the mouse, and the flashlight, which trails another object. Look and Torch each
 * build a small scene and run one frame before handing it over, after which the tests set the
 * mouse or move the followed object and step again. Angles are read back from forward vectors,
 * with down and right positive. Both components depend on scaled time, and the free look takes no
 * notice of the controller's static look gate.
 */
using System.Numerics;
using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Tests.Player;

[Collection("Gates")]
public class FollowerTests
{
    /// <summary>
    /// One test here closes the look gate, which is static and would otherwise stay closed for
    /// whichever test runs next.
    /// </summary>
    public FollowerTests() => PlayerWorld.ResetGates();

    /// <summary>Writes a pitch into the camera every frame, to show the rig's late update has the last word.</summary>
    private sealed class Meddler : Component, IFrameHandler
    {
        public SceneObject Target = null!;

        /// <summary>
        /// One radian is about 57 degrees, far from the angles expected, so a frame where this
        /// write came last would be obvious.
        /// </summary>
        public void OnFrame() => Target.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
    }

    private sealed class LookRig
    {
        public PlayerWorld World = null!;
        public SceneObject Rig = null!;
        public SceneObject Camera = null!;
    }

    private static LookRig Look(bool meddle = false)
    {
        var r = new LookRig();
        r.World = PlayerWorld.Create(s =>
        {
            r.Rig = PlayerWorld.Object(s, "Seat", Vector3.Zero);
            // The camera is a child of the seat: turning the seat carries it round, while pitch is
            // written to the camera alone.
            r.Camera = PlayerWorld.Object(s, "SeatCamera", new Vector3(0f, 1f, 0f), r.Rig);
            r.Rig.AddComponent(new CameraLookAround { playerCamera = r.Camera });
            if (meddle)
            {
                r.Rig.AddComponent(new Meddler { Target = r.Camera });
            }
        });
        r.World.Step();
        return r;
    }

    /// <summary>
    /// Positive when looking down. The clamp stops rounding from pushing the value outside the
    /// range of Asin.
    /// </summary>
    private static float Pitch(SceneObject camera) => MathF.Asin(Math.Clamp(-camera.Transform.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    private static float Yaw(SceneObject obj) => MathF.Atan2(obj.Transform.Forward.X, obj.Transform.Forward.Z) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(50f, -90f)]
    [InlineData(-50f, 90f)]
    public void The_free_look_pitches_up_to_90_degrees_each_way(float mouseY, float limit)
    {
        var r = Look();
        r.World.Game.SetAxis(Axis.MouseY, mouseY);
        r.World.Step(60);

        // Looser than other angle checks because the arcsine is steep near 90: an error of 1e-7 in
        // the forward vector already shifts the result by about 0.026 degrees.
        Assert.Equal(limit, Pitch(r.Camera), 0.05f);
    }

    [Fact]
    public void The_free_look_turns_with_the_look_gate_closed()
    {
        var r = Look();
        // The gate that would freeze the controller's view; the full 90 and 10 degrees below show
        // that it has no say here.
        FirstPersonController.CamSpeedM = 0f;
        r.World.Game.SetAxis(Axis.MouseX, 27f);
        r.World.Game.SetAxis(Axis.MouseY, -3f);
        r.World.Step();

        Assert.Equal(90f, Yaw(r.Rig), 0.01f);
        Assert.Equal(10f, Pitch(r.Camera), 0.01f);
    }

    [Fact]
    public void The_free_look_runs_after_the_frame_updates()
    {
        var r = Look(meddle: true);
        r.World.Game.SetAxis(Axis.MouseY, -3f);
        // Two frames of 10 degrees each. Reaching 20 also shows that the look keeps its own
        // running pitch and does not add to the value the Meddler left on the camera.
        r.World.Step(2);

        Assert.Equal(20f, Pitch(r.Camera), 0.01f);
    }

    [Fact]
    public void With_time_stopped_neither_follower_moves_anything()
    {
        var r = Look();
        SceneObject followed = null!;
        SceneObject light = null!;
        var world = r.World;
        followed = PlayerWorld.Object(world.Scene, "Head", new Vector3(0f, 1.6f, 0f));
        light = PlayerWorld.Object(world.Scene, "Torch", new Vector3(0.3f, 1.4f, 0.2f));
        light.AddComponent(new flashLight { goFollow = followed, speed = 6f });
        // Runs while time still flows, so the light has started before the snapshots are taken.
        world.Step();

        // Frames still run and the mouse is still read from here on, but each of them lasts zero
        // scaled time.
        world.Engine.Time.TimeScale = 0f;
        var seatTurn = r.Rig.Transform.Rotation;
        var lightTurn = light.Transform.Rotation;
        // Gives the light a turn to catch up with, so an unchanged rotation means something.
        followed.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        world.Game.SetAxis(Axis.MouseX, 27f);
        world.Game.SetAxis(Axis.MouseY, 27f);
        world.Step(10);

        Assert.Equal(seatTurn, r.Rig.Transform.Rotation);
        Assert.Equal(0f, Pitch(r.Camera), 1e-4f);
        Assert.Equal(lightTurn, light.Transform.Rotation);
        Assert.Equal(new Vector3(0.3f, 1.4f, 0.2f), light.Transform.Position);
    }

    private static (PlayerWorld World, SceneObject Followed, SceneObject Light) Torch(float speed)
    {
        SceneObject followed = null!;
        SceneObject light = null!;
        var world = PlayerWorld.Create(s =>
        {
            followed = PlayerWorld.Object(s, "Head", new Vector3(0f, 1.6f, 0f));
            light = PlayerWorld.Object(s, "Torch", new Vector3(0.3f, 1.4f, 0.2f));
            light.AddComponent(new flashLight { goFollow = followed, speed = speed });
        });
        // Lets the light take its offset from the starting positions, (0.3, -0.2, 0.2), before a
        // test moves the head.
        world.Step();
        return (world, followed, light);
    }

    [Fact]
    public void The_light_keeps_its_world_offset_and_lags_behind_the_turn()
    {
        var (world, followed, light) = Torch(6f);
        // Adding the offset gives (2.3, 1.4, 3.2). The light must be there after one frame: only
        // its rotation lags.
        followed.Transform.Position = new Vector3(2f, 1.6f, 3f);
        followed.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        world.Step();

        // The offset does not turn with the head.
        Assert.Equal(new Vector3(2.3f, 1.4f, 3.2f), light.Transform.Position);
        // 6 per second for 1/60 s: a tenth of the 90 degree turn.
        Assert.Equal(9f, Yaw(light), 0.01f);

        // Two more seconds, after which the lag must have shrunk to less than 0.05 degrees.
        world.Step(120);
        Assert.Equal(90f, Yaw(light), 0.05f);
    }

    [Fact]
    public void A_light_with_speed_zero_keeps_its_rotation_but_follows()
    {
        // Speed governs only the rotation. At zero it stays exactly at identity, while the
        // position still becomes the head plus the offset: -1 + 0.3 = -0.7 in x.
        var (world, followed, light) = Torch(0f);
        followed.Transform.Position = new Vector3(-1f, 1.6f, 0f);
        followed.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        world.Step(30);

        Assert.Equal(Quaternion.Identity, light.Transform.Rotation);
        Assert.Equal(new Vector3(-0.7f, 1.4f, 0.2f), light.Transform.Position);
    }
}

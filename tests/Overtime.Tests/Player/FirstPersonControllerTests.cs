/*
 * Drives the first-person controller through a simulated scene, frame by frame, and checks what
 * input does to the body, the camera holder and the footstep sounds. Most tests take a settled
 * player from Standing, set axes or keys on the simulated game, step some frames and then read
 * positions, heights or sound state. Axis values stay in force until they are set again, and Press
 * runs the frame that sees the key. The movement and look gates are static and outlive a world, so
 * they are reset before each test, and the shared collection keeps xUnit from running these
 * classes in parallel. Expected distances and angles assume 60 frames per second.
 */
using System.Numerics;
using Overtime.Game.player;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Tests.Player;

[Collection("Gates")]
public class FirstPersonControllerTests
{
    /// <summary>
    /// Tolerance in world units for distances summed over tens of frames, where float rounding adds
    /// up.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>
    /// xUnit builds a new instance for each test and each InlineData row, so the reset runs before
    /// all of them. A new controller reopens only the movement gate; without this, a look gate
    /// closed by one test would still be closed in the next.
    /// </summary>
    public FirstPersonControllerTests() => PlayerWorld.ResetGates();

    /// <summary>
    /// The fields are empty until the build callback in Standing fills them, so Holder can be read
    /// only after that.
    /// </summary>
    private sealed class Rig
    {
        public PlayerWorld World = null!;
        public PlayerBody Body = null!;
        public SoundSource Walk = null!;
        public SoundSource Run = null!;
        public SoundSource Crouch = null!;
        public SoundSource Jump = null!;

        public Transform Holder => Body.Holder.Transform;
    }

    /// <summary>A player standing on a floor, with looping footstep sounds, settled for a few frames.</summary>
    private static Rig Standing(Action<FirstPersonController>? tune = null, Action<Scene>? extra = null)
    {
        // Created before the world, because the build callback writes into it while
        // PlayerWorld.Create is running.
        var rig = new Rig();
        rig.World = PlayerWorld.Create(s =>
        {
            PlayerWorld.Floor(s);
            rig.Walk = PlayerWorld.Sound(s, "walk", loop: true);
            rig.Run = PlayerWorld.Sound(s, "run", loop: true);
            rig.Crouch = PlayerWorld.Sound(s, "crouch", loop: true);
            rig.Jump = PlayerWorld.Sound(s, "jump");
            // The player comes after the sounds so that the four fields already hold them when the
            // controller is configured.
            rig.Body = PlayerWorld.Player(s, Vector3.Zero, c =>
            {
                c.walkAudioSource = rig.Walk;
                c.runAudioSource = rig.Run;
                c.crouchAudioSource = rig.Crouch;
                c.jumpAudioSource = rig.Jump;
                // Runs after the default wiring, so a test's own settings win.
                tune?.Invoke(c);
            });
            extra?.Invoke(s);
        });
        // The body needs a few frames to register the floor. Crouch and jump presses are ignored
        // in the air, so a test that began ungrounded would fail for the wrong reason.
        rig.World.Step(5);
        Assert.True(rig.Body.Mover.IsGrounded);
        return rig;
    }

    /// <summary>Crouches and waits until the change is over and the smaller body has landed.</summary>
    private static void CrouchAndLand(Rig rig)
    {
        rig.World.Press(Key.LeftControl);
        // Both conditions are needed. The standing capsule ends 1 below the body's origin (height
        // 2, centre 0), the crouched one 0.25 above it (height 0.5, centre 0.5), so the body still
        // has about 1.25 to fall once the height is reached.
        rig.World.StepUntil(() => rig.Body.Mover.Height == 0.5f && rig.Body.Mover.IsGrounded);
        rig.World.Step(3);
    }

    /// <summary>
    /// Takes the pitch from the height of the forward vector, negated so that looking down is
    /// positive: a forward Y of 0.5 gives -30. The clamp keeps a rounded value just beyond 1 from
    /// turning into NaN.
    /// </summary>
    private static float PitchDegrees(Transform holder) => MathF.Asin(Math.Clamp(-holder.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>
    /// Measured from +z towards +x: facing +z gives 0, facing +x gives 90.
    /// </summary>
    private static float YawDegrees(Transform body) => MathF.Atan2(body.Forward.X, body.Forward.Z) * MathUtil.Rad2Deg;

    [Fact]
    public void Creating_a_controller_opens_the_movement_gate_keeps_the_look_gate_and_locks_the_cursor()
    {
        // Both values differ from 1, so a later 1 proves the gate was written and a later 0.3
        // proves it was left alone.
        FirstPersonController.SpeedM = 0f;
        FirstPersonController.CamSpeedM = 0.3f;
        var world = PlayerWorld.Create(
            s => PlayerWorld.Player(s, Vector3.Zero),
            ("Second", s => PlayerWorld.Player(s, Vector3.Zero)));

        Assert.Equal(1f, FirstPersonController.SpeedM);
        Assert.Equal(0.3f, FirstPersonController.CamSpeedM);
        Assert.True(world.Engine.Platform.CursorLocked);
        Assert.False(world.Engine.Platform.CursorVisible);

        // Closed again because the first controller's opening would otherwise still show and hide
        // whether the second one opens it.
        FirstPersonController.SpeedM = 0f;
        world.Engine.Scenes.Load("Second");
        world.Step();

        Assert.Equal("Second", world.Scene.Name);
        Assert.Equal(1f, FirstPersonController.SpeedM);
        Assert.Equal(0.3f, FirstPersonController.CamSpeedM);
    }

    [Theory]
    [InlineData(false, true, 3f)]
    [InlineData(true, true, 6f)]
    [InlineData(true, false, 3f)]
    public void Walking_and_running_cover_their_speed(bool shift, bool canRun, float speed)
    {
        // Running needs both the key and the switch: the third row holds shift with canRun off and
        // must still cover the walking distance.
        var rig = Standing(c => c.canRun = canRun);
        if (shift)
        {
            rig.World.Game.Down(Key.LeftShift);
        }
        rig.World.Game.SetAxis(Axis.Vertical, 1f);
        rig.World.Step();
        // Read after one frame of movement, so exactly thirty moving frames are measured. That is
        // half a second: 1.5 units at speed 3, 3 units at speed 6.
        float z0 = rig.Body.Position.Z;
        rig.World.Step(30);

        Assert.Equal(speed * 0.5f, rig.Body.Position.Z - z0, Eps);
        Assert.Equal(0f, rig.Body.Position.X, Eps);
    }

    [Fact]
    public void The_body_walks_along_its_own_forward_and_strafes_along_its_right()
    {
        var rig = Standing();
        rig.World.Game.SetAxis(Axis.MouseX, 27f); // 27 x 2 x 100 / 60 = 90 degrees in one frame
        rig.World.Step();
        rig.World.Game.SetAxis(Axis.MouseX, 0f);
        Assert.Equal(90f, YawDegrees(rig.Body.Object.Transform), 0.01f);

        // After the turn the body's forward is +x and its right is -z, so half a second of each at
        // speed 3 gives +1.5 in x and -1.5 in z. The tolerance of 0.06 is a little more than one
        // frame of walking, 0.05.
        var start = rig.Body.Position;
        rig.World.Game.SetAxis(Axis.Vertical, 1f);
        rig.World.Step(30);
        rig.World.Game.SetAxis(Axis.Vertical, 0f);
        rig.World.Game.SetAxis(Axis.Horizontal, 1f);
        rig.World.Step(30);

        var moved = rig.Body.Position - start;
        Assert.Equal(1.5f, moved.X, 0.06f);
        Assert.Equal(-1.5f, moved.Z, 0.06f);
    }

    [Fact]
    public void With_the_movement_gate_closed_the_body_stands_still_and_silent_but_jumps_and_looks()
    {
        var rig = Standing();
        rig.World.Game.SetAxis(Axis.Vertical, 1f);
        rig.World.Step(20);
        Assert.True(rig.Walk.IsPlaying);

        // The forward axis stays at 1 from here on, so only the gate can be what stops the body.
        FirstPersonController.SpeedM = 0f;
        rig.World.Step();
        Assert.False(rig.Walk.IsPlaying);
        var still = rig.Body.Position;
        // Taken after the gate's first closed frame and compared exactly later: the bob must
        // freeze where it is, not return to rest.
        float bob = rig.Holder.LocalPosition.Y;
        rig.World.Step(20);
        Assert.Equal(still.Z, rig.Body.Position.Z, 1e-5f);
        Assert.Equal(bob, rig.Holder.LocalPosition.Y);
        Assert.False(rig.Walk.IsPlaying);

        rig.World.Press(Key.Space);
        rig.World.Step(5);
        // About six frames at 8 up against 30 down give roughly 0.65, well clear of the 0.2
        // demanded.
        Assert.True(rig.Body.Position.Y > still.Y + 0.2f);
        Assert.Equal(1, rig.Jump.PlayCount);

        // 3 x 2 x 100 / 60 = 10 degrees in one frame; a positive mouse Y looks up, hence the
        // negative pitch.
        rig.World.Game.SetAxis(Axis.MouseY, 3f);
        rig.World.Step();
        Assert.Equal(-10f, PitchDegrees(rig.Holder), 0.01f);
    }

    [Fact]
    public void With_the_look_gate_closed_the_view_neither_pitches_nor_turns_and_keeps_its_pitch()
    {
        var rig = Standing();
        // Two frames of 10 degrees downwards give the 20 that must survive the closed gate.
        rig.World.Game.SetAxis(Axis.MouseY, -3f);
        rig.World.Step(2);
        Assert.Equal(20f, PitchDegrees(rig.Holder), 0.01f);

        FirstPersonController.CamSpeedM = 0f;
        var body = rig.Body.Object.Transform.Rotation;
        // With the gate open this would turn the view by about 33 degrees a frame, so any leak
        // shows clearly.
        rig.World.Game.SetAxis(Axis.MouseX, 10f);
        rig.World.Game.SetAxis(Axis.MouseY, 10f);
        rig.World.Step(10);

        Assert.Equal(20f, PitchDegrees(rig.Holder), 0.01f);
        Assert.Equal(body, rig.Body.Object.Transform.Rotation);
    }

    [Theory]
    [InlineData(50f, -80f)]
    [InlineData(-50f, 80f)]
    public void The_pitch_stops_at_80_degrees_up_and_down(float mouseY, float limit)
    {
        var rig = Standing();
        rig.World.Game.SetAxis(Axis.MouseY, mouseY);
        // 50 x 2 x 100 / 60 is about 167 degrees a frame, so the limit is hit at once and the
        // remaining frames show that it holds.
        rig.World.Step(60);

        Assert.Equal(limit, PitchDegrees(rig.Holder), 0.01f);
        // Negative pitch looks up.
        Assert.Equal(limit < 0f, rig.Holder.Forward.Y > 0f);
        // No sideways part in the view direction: pushing against the limit must not turn the
        // view.
        Assert.Equal(0f, rig.Holder.Forward.X, 1e-5f);
    }

    [Fact]
    public void The_look_gate_scales_the_turn()
    {
        var rig = Standing();
        // Set after Standing and halved, so the mouse value that gives 90 degrees with an open
        // gate gives 45.
        FirstPersonController.CamSpeedM = 0.5f;
        rig.World.Game.SetAxis(Axis.MouseX, 27f);
        rig.World.Step();

        Assert.Equal(45f, YawDegrees(rig.Body.Object.Transform), 0.01f);
    }

    [Fact]
    public void Crouching_shrinks_the_capsule_over_a_quarter_second_and_standing_restores_it()
    {
        var rig = Standing();
        var mover = rig.Body.Mover;
        rig.World.Press(Key.LeftControl);
        // Roughly half of the fifteen frames in a quarter second have passed, so the height must
        // lie strictly between 2 and 0.5. A capsule that switched in one frame would fail here.
        rig.World.Step(7);
        Assert.InRange(mover.Height, 0.6f, 1.9f);

        rig.World.Step(10);
        // Compared exactly: the change must end on its target values and not merely come near
        // them.
        Assert.Equal(0.5f, mover.Height);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), mover.Center);
        // Only the capsule changes; the holder keeps its place on the body.
        Assert.Equal(0.6f, rig.Holder.LocalPosition.Y);

        // Shrinking lifts the capsule's lower end off the floor, so the body has to drop before
        // its feet can be checked.
        rig.World.StepUntil(() => mover.IsGrounded);
        rig.World.Step(3);
        Assert.Equal(0f, rig.Body.Feet.Y, 0.02f);

        rig.World.Press(Key.LeftControl);
        rig.World.Step(20);
        Assert.Equal(2f, mover.Height);
        Assert.Equal(Vector3.Zero, mover.Center);
    }

    [Fact]
    public void Two_crouch_presses_within_the_change_make_a_single_change()
    {
        var rig = Standing();
        var mover = rig.Body.Mover;
        rig.World.Press(Key.LeftControl);
        rig.World.Step(4);
        // Arrives about five frames into a change of fifteen.
        rig.World.Press(Key.LeftControl);
        rig.World.StepUntil(() => mover.Height == 0.5f && mover.IsGrounded);
        // Longer than a whole change, so a second change that had merely been queued would show up
        // as a new height.
        rig.World.Step(20);
        Assert.Equal(0.5f, mover.Height);

        // Had the second press run, the crouch flag would be back to standing and this press would crouch again.
        rig.World.Press(Key.LeftControl);
        rig.World.Step(20);
        Assert.Equal(2f, mover.Height);
    }

    [Fact]
    public void Standing_up_under_a_low_ceiling_does_nothing_and_uses_up_the_press()
    {
        var rig = Standing();
        CrouchAndLand(rig);
        // Read only after landing, because the camera sinks with the body as the crouched capsule
        // falls.
        float cameraY = rig.Body.Camera.Owner.Transform.Position.Y;
        // The ceiling's underside is 0.2 above the camera: inside the 0.25 test, clear of the crouched capsule.
        var ceiling = PlayerWorld.Box(rig.World.Scene, "Ceiling", new Vector3(0f, cameraY + 0.3f, 0f), new Vector3(4f, 0.2f, 4f));
        rig.World.Step();

        rig.World.Press(Key.LeftControl);
        rig.World.Step(30);
        Assert.Equal(0.5f, rig.Body.Mover.Height);

        ceiling.Owner.SetActive(false);
        // Twice the length of a change with the way now free: the refused press must not be
        // remembered and carried out later.
        rig.World.Step(30);
        Assert.Equal(0.5f, rig.Body.Mover.Height);

        rig.World.Press(Key.LeftControl);
        rig.World.Step(20);
        Assert.Equal(2f, rig.Body.Mover.Height);
    }

    [Fact]
    public void A_ceiling_beyond_the_test_does_not_keep_the_player_down()
    {
        var rig = Standing();
        CrouchAndLand(rig);
        float cameraY = rig.Body.Camera.Owner.Transform.Position.Y;
        // The crouched camera is about 0.35 above the floor and this underside 2.4 above that, so
        // the test finds nothing and the capsule of height 2 has room.
        PlayerWorld.Box(rig.World.Scene, "Ceiling", new Vector3(0f, cameraY + 2.5f, 0f), new Vector3(4f, 0.2f, 4f));
        rig.World.Step();

        rig.World.Press(Key.LeftControl);
        rig.World.Step(20);
        Assert.Equal(2f, rig.Body.Mover.Height);
    }

    [Fact]
    public void Crouch_presses_in_the_air_are_ignored()
    {
        var rig = Standing();
        rig.World.Press(Key.Space);
        // A jump lasts about 2 x 8 / 30 = 0.53 seconds, or 32 frames, so the crouch press a few
        // frames in falls well inside it.
        rig.World.Step(3);
        Assert.False(rig.Body.Mover.IsGrounded);
        rig.World.Press(Key.LeftControl);
        rig.World.Step(20);

        Assert.Equal(2f, rig.Body.Mover.Height);
    }

    [Fact]
    public void The_crouch_speed_applies_only_once_the_change_is_over()
    {
        var rig = Standing();
        rig.World.Game.SetAxis(Axis.Vertical, 1f);
        rig.World.Step(3);
        rig.World.Press(Key.LeftControl);

        // Holds the forward distance of each single frame after the press, so the moment the speed
        // changes can be located.
        var steps = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            float z = rig.Body.Position.Z;
            rig.World.Step();
            steps.Add(rig.Body.Position.Z - z);
        }

        // The first twelve frames lie within the change and must keep the walking step of 0.05,
        // even though the body is dropping meanwhile.
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(3f / 60f, steps[i], 1e-4f);
        }
        // By frame 20 the change is over and the step is 0.025. Frames 12 to 19 are left unjudged,
        // so the exact frame of the switch is not pinned down.
        for (int i = 20; i < 40; i++)
        {
            Assert.Equal(1.5f / 60f, steps[i], 1e-4f);
        }
    }

    [Fact]
    public void Crouched_with_the_run_key_held_the_crouch_speed_bob_and_footsteps_apply()
    {
        var rig = Standing();
        CrouchAndLand(rig);
        rig.World.Game.Down(Key.LeftShift);
        rig.World.Game.SetAxis(Axis.Vertical, 1f);
        rig.World.Step();
        float z0 = rig.Body.Position.Z;
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            rig.World.Step();
            // Tracks the largest distance of the holder from its resting height of 0.6, in either
            // direction.
            highest = MathF.Max(highest, MathF.Abs(rig.Holder.LocalPosition.Y - 0.6f));
            // Checked in each frame, so a sound that lapses or swaps for a single frame fails the
            // test.
            Assert.True(rig.Crouch.IsPlaying);
            Assert.False(rig.Run.IsPlaying);
            Assert.False(rig.Walk.IsPlaying);
        }

        Assert.Equal(1.5f, rig.Body.Position.Z - z0, Eps);
        // The lower bound shows that the holder really bobs, the upper one that it stays within
        // the crouch swing of 0.025, half the 0.05 allowed when walking.
        Assert.InRange(highest, 0.02f, 0.025f + 1e-5f);
    }

    [Fact]
    public void Each_footstep_mode_plays_its_own_sound_and_silences_the_others()
    {
        var rig = Standing();
        rig.World.Game.SetAxis(Axis.Vertical, 1f);
        rig.World.Step();
        Assert.True(rig.Walk.IsPlaying);
        Assert.False(rig.Run.IsPlaying);

        rig.World.Game.Down(Key.LeftShift);
        rig.World.Step();
        Assert.True(rig.Run.IsPlaying);
        Assert.False(rig.Walk.IsPlaying);

        // Shift is still down here: the run key alone must not keep a sound going once the body
        // stops.
        rig.World.Game.SetAxis(Axis.Vertical, 0f);
        rig.World.Step();
        Assert.False(rig.Run.IsPlaying);
        Assert.False(rig.Walk.IsPlaying);
        Assert.False(rig.Crouch.IsPlaying);
    }

    [Fact]
    public void At_exactly_the_threshold_the_body_is_neither_moving_nor_still()
    {
        // Walking at 0.01 units per second: the walk sound neither starts nor stops.
        var rig = Standing(c => c.walkSpeed = 0.01f);
        // The speed equals the threshold, so a comparison that included equality would start the
        // sound here.
        rig.World.Game.SetAxis(Axis.Vertical, 1f);
        rig.World.Step(3);
        Assert.False(rig.Walk.IsPlaying);

        // The axis is back at 1 before the next frame, so no frame sees it at zero. Starting the
        // sound by hand then shows that the threshold does not stop it either.
        rig.World.Game.SetAxis(Axis.Vertical, 0f);
        rig.Walk.Play();
        rig.World.Game.SetAxis(Axis.Vertical, 1f);
        rig.World.Step(3);
        Assert.True(rig.Walk.IsPlaying);
    }

    [Fact]
    public void When_the_player_stops_the_holder_keeps_its_last_bob_height()
    {
        var rig = Standing();
        rig.World.Game.SetAxis(Axis.Vertical, 1f);
        // Seven frames leave the holder away from 0.6, which the next check confirms; otherwise
        // "keeps" and "returns to rest" would look the same.
        rig.World.Step(7);
        float bob = rig.Holder.LocalPosition.Y;
        Assert.NotEqual(0.6f, bob);
        Assert.InRange(MathF.Abs(bob - 0.6f), 0f, 0.05f + 1e-5f);

        rig.World.Game.SetAxis(Axis.Vertical, 0f);
        rig.World.Step(30);
        Assert.Equal(bob, rig.Holder.LocalPosition.Y, 0.0035f);
        float held = rig.Holder.LocalPosition.Y;
        // A small drift was allowed after the key was let go; from here the height must not change
        // at all.
        rig.World.Step(30);
        Assert.Equal(held, rig.Holder.LocalPosition.Y);
    }

    [Fact]
    public void A_jump_lifts_the_body_once_and_presses_in_the_air_do_nothing()
    {
        var rig = Standing();
        float ground = rig.Body.Position.Y;
        rig.World.Press(Key.Space);
        Assert.Equal(1, rig.Jump.PlayCount);
        rig.World.Step(4);
        // About five frames into the flight, so the body is still rising.
        rig.World.Press(Key.Space);
        Assert.Equal(1, rig.Jump.PlayCount);

        float apex = ground;
        // The top comes about 16 frames after the jump and the landing after about 32, so sixty
        // frames cover both.
        for (int i = 0; i < 60; i++)
        {
            rig.World.Step();
            apex = MathF.Max(apex, rig.Body.Position.Y);
        }
        // 8 up against 30 down: about 8^2 / (2 x 30) = 1.07 high.
        Assert.InRange(apex - ground, 0.9f, 1.2f);
        Assert.True(rig.Body.Mover.IsGrounded);
        Assert.Equal(ground, rig.Body.Position.Y, 0.02f);
    }

    [Fact]
    public void Switched_off_handlers_do_not_run()
    {
        var rig = Standing(c =>
        {
            c.canJump = false;
            c.canCrouch = false;
            c.canUseHeadBob = false;
        });
        float ground = rig.Body.Position.Y;
        // Walking is what makes the holder bob, so without this the head bob check would prove
        // nothing.
        rig.World.Game.SetAxis(Axis.Vertical, 1f);
        rig.World.Press(Key.Space);
        rig.World.Press(Key.LeftControl);
        rig.World.Step(20);

        Assert.Equal(ground, rig.Body.Position.Y, 0.01f);
        Assert.Equal(2f, rig.Body.Mover.Height);
        Assert.Equal(0.6f, rig.Holder.LocalPosition.Y);
        Assert.Equal(0, rig.Jump.PlayCount);
    }
}

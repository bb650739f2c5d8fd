/*
 * Checks two pieces of the story that depend on time: the wake-up that hands the player his body,
 * and the turning of a head towards him. Each class has a Scene helper that builds a small scene,
 * runs one frame and returns the rig with the component under test. The tests then advance the rig
 * by frames or seconds and compare states, allowing for the last frame to overshoot a limit.
 */
using Overtime.Game.story;
using Overtime.Platform.Effects;

namespace Overtime.Tests.Story;

/// <summary>
/// These tests read none of the static gates, so the class stays outside the "Gates" collection. A
/// test added here that does read them would need it.
/// </summary>
public class WakeUpManagerTests
{
    private static (StoryRig Rig, wakeUpManager Wake) Scene(bool debug)
    {
        wakeUpManager wake = null!;
        var rig = StoryRig.Create(r =>
        {
            wake = r.Add<wakeUpManager>("WakeUp");
            wake.DebugMode = debug;
            wake.Player = r.Body;
            // The camera starts on in a normal run and off in debug mode, so the debug test can
            // show that it is not switched on.
            wake.SleepingCam = r.Obj("SleepingCam", active: !debug);
            wake.ControllerCanva = r.Obj("ControllerCanva", active: false);
            wake.Keys = r.Obj("Keys");
        });
        rig.Step();
        return (rig, wake);
    }

    /// <summary>
    /// With the frame already run by Scene, 11.4 s is still short of 11.5 s and 11.6 s is past it.
    /// Body, overlay and camera must all change together.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(11.4f, false)]
    [InlineData(11.6f, true)]
    public void The_player_gets_his_body_11_5_s_after_the_scene_opens(float seconds, bool awake)
    {
        var (rig, wake) = Scene(debug: false);

        rig.Seconds(seconds);

        Assert.Equal(awake, wake.Player.ActiveSelf);
        Assert.Equal(awake, wake.ControllerCanva.ActiveSelf);
        Assert.Equal(!awake, wake.SleepingCam.ActiveSelf);
        Assert.Equal(awake ? 1 : 0, rig.Count("SpawnPlayer"));
        Assert.True(wake.Keys!.ActiveSelf);
    }

    [Fact]
    public void In_debug_mode_the_player_starts_at_once_and_the_overlay_is_left_alone()
    {
        var (rig, wake) = Scene(debug: true);

        // Longer than the 11.5 s of a normal run, so a spawn that was still scheduled would have
        // been logged by now.
        rig.Seconds(12f);

        Assert.True(wake.Player.ActiveSelf);
        Assert.False(wake.SleepingCam.ActiveSelf);
        Assert.False(wake.ControllerCanva.ActiveSelf);
        Assert.Equal(0, rig.Count("SpawnPlayer"));
    }
}

[Collection("Gates")]
public class TalbotTriggerLookTests
{
    public TalbotTriggerLookTests() => StoryRig.ResetGates();

    private static (StoryRig Rig, TalbotTriggerLook Look) Scene(float weight = 0f)
    {
        TalbotTriggerLook look = null!;
        var rig = StoryRig.Create(r =>
        {
            look = r.Add<TalbotTriggerLook>("TalbotZone");
            look.IkTargeter = r.Add<AimConstraint>("Head");
            look.Weight = weight;
            // At 2 per second and 60 frames a second the weight moves by about 0.033 a frame.
            look.speedLooking = 2f;
        });
        rig.Step();
        return (rig, look);
    }

    [Fact]
    public void Near_the_player_the_weight_rises_at_its_speed_until_it_first_reaches_1_1()
    {
        var (rig, look) = Scene();
        float before = look.Weight;
        rig.Enter(look);

        // Six frames add 6 × 2 / 60 = 0.2 to the weight.
        rig.Step(6);
        Assert.Equal(before + (6 * 2f * StoryRig.Frame), look.Weight, 4);

        rig.Seconds(2f);
        Assert.True(look.Weight >= 1.1f);
        // The limit is noticed after it is crossed, so the weight may end up to one frame's step
        // above 1.1, at about 1.133, and then holds. The constraint still receives no more than 1.
        Assert.True(look.Weight < 1.1f + (2f * StoryRig.Frame) + 1e-4f);
        float held = look.Weight;
        rig.Step(10);
        Assert.Equal(held, look.Weight);
        Assert.Equal(1f, look.IkTargeter.Weight);
    }

    [Fact]
    public void Away_from_the_player_it_falls_until_it_first_reaches_0_and_reverses_at_once_from_where_it_is()
    {
        var (rig, look) = Scene(weight: 0.5f);

        rig.Step(3);
        float falling = look.Weight;
        Assert.True(falling < 0.5f);
        rig.Enter(look);
        rig.Step();
        Assert.Equal(falling + (2f * StoryRig.Frame), look.Weight, 4);

        rig.Leave(look);
        rig.Seconds(1f);
        Assert.True(look.Weight <= 0f);
        // The same overshoot at the lower end: the weight rests between about -0.033 and 0.
        Assert.True(look.Weight > -2f * StoryRig.Frame - 1e-4f);
        float held = look.Weight;
        rig.Step(5);
        Assert.Equal(held, look.Weight);
    }

    [Fact]
    public void The_constraint_receives_the_weight_one_frame_late()
    {
        var (rig, look) = Scene(weight: 0.25f);
        rig.Enter(look);

        // Read before the step, because the constraint is given this value and the weight moves on
        // in the same frame.
        float previous = look.Weight;
        rig.Step();

        Assert.Equal(previous, look.IkTargeter.Weight, 5);
        Assert.NotEqual(previous, look.Weight);
    }

    [Fact]
    public void The_process_wide_flag_turns_the_head_with_nobody_near()
    {
        var (rig, look) = Scene();
        // The flag is static and outlives this scene; the reset in the constructor keeps it from
        // turning heads in the next test.
        TalbotTriggerLook.lookAtPlayer = true;

        rig.Step(3);

        Assert.True(look.Weight > 0f);
        Assert.False(look.IsClose);
    }

    [Fact]
    public void Another_collider_changes_nothing()
    {
        var (rig, look) = Scene();
        look.OnTriggerEnter(rig.Stranger);
        rig.Step(3);
        Assert.False(look.IsClose);
        Assert.True(look.Weight <= 0f);

        rig.Enter(look);
        look.OnTriggerLeave(rig.Stranger);
        Assert.True(look.IsClose);
    }
}

/*
 * Pins down, frame by frame, what a ScriptPlayer does with each instruction. Each test builds a
 * PlayerRig, steps it and compares the frame numbers in which input changed; the first step is
 * frame 1, and a time of t seconds lasts t * 60 frames. Press, down, up and click let the next
 * line run in the same frame, while hold, axis, wait and until block it. A script ends as Finished
 * or as Failed with a message, and later tests cover clickers, queuing more and clearing.
 */
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Scripting;

namespace Overtime.Tests.Scripting;

public class ScriptPlayerTests
{
    [Fact]
    public void A_press_is_down_for_one_frame_and_up_the_next()
    {
        var rig = new PlayerRig("press E");

        rig.Step(1);
        // The press was played in frame 1, but the script is not finished while the key is still
        // to be released.
        Assert.False(rig.Player.Finished);
        rig.Step(4);

        Assert.Equal([1], rig.Pressed(Key.E));
        Assert.Equal([1], rig.Held(Key.E));
        Assert.Equal([2], rig.Released(Key.E));
        Assert.True(rig.Player.Finished);
    }

    [Fact]
    public void Two_presses_of_one_key_stay_two_presses()
    {
        var rig = new PlayerRig("press E\npress E\npress Q").Step(5);

        Assert.Equal([1, 2], rig.Pressed(Key.E));
        // Frame 2 carries two edges of E, the release of the first press and the start of the
        // second. Merging them would look like one long press.
        Assert.Equal([2, 3], rig.Released(Key.E));
        // Q does not wait for E: it goes down with the second press.
        Assert.Equal([2], rig.Pressed(Key.Q));
    }

    [Fact]
    public void A_hold_keeps_the_key_down_for_its_time_and_blocks_the_next_line()
    {
        var rig = new PlayerRig("hold E 0.5\npress Q\nhold W 0").Step(40);

        // 0.5 s is 30 frames, so E is down in frames 1 to 30. Frame 31 releases it and also starts
        // both following lines, as the press of Q does not block.
        Assert.Equal(PlayerRig.Range(1, 30), rig.Held(Key.E));
        Assert.Equal([31], rig.Released(Key.E));
        Assert.Equal([31], rig.Pressed(Key.Q));
        // Even a hold of no time lasts one frame.
        Assert.Equal([31], rig.Held(Key.W));
        Assert.Equal([32], rig.Released(Key.W));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_wait_counts_real_frame_time_so_a_paused_game_still_moves_on(float timeScale)
    {
        var rig = new PlayerRig("wait 1\npress E\nwait 0\npress Q");
        // With a scale of 0 scaled time stands still, so a wait that used it would not end. Both
        // cases must give the same frames.
        rig.Engine.Time.TimeScale = timeScale;

        rig.Step(70);

        Assert.Equal([61], rig.Pressed(Key.E));
        // A wait of 0 takes no frame: Q goes down in frame 61 together with E.
        Assert.Equal([61], rig.Pressed(Key.Q));
    }

    [Fact]
    public void Down_holds_a_key_until_up_and_after_the_script_ends()
    {
        var rig = new PlayerRig("down E\nwait 0.5\nup E\ndown W").Step(200);

        Assert.Equal(PlayerRig.Range(1, 30), rig.Held(Key.E));
        Assert.Equal([31], rig.Released(Key.E));
        Assert.Equal(PlayerRig.Range(31, 200), rig.Held(Key.W));
        // W is still held here: a key left down by "down" does not keep the script from finishing,
        // and finishing does not release it.
        Assert.True(rig.Player.Finished);
    }

    [Fact]
    public void An_axis_is_held_for_its_time_then_the_next_line_runs()
    {
        var rig = new PlayerRig("axis Horizontal 0.5 0.25\naxis \"Mouse X\" 3 0\npress E").Step(30);

        // 0.25 s is 15 frames. The axis reads 0 again from frame 16, where the mouse axis takes
        // its one frame, so E follows in 17.
        Assert.Equal(PlayerRig.Range(1, 15), rig.AxisMoved(Axis.Horizontal));
        Assert.Equal(PlayerRig.Range(1, 15), rig.AxisFrames(Axis.Horizontal, 0.5f));
        // Mouse speeds are not clamped like the movement axes, and a zero time still gives one frame.
        Assert.Equal([16], rig.AxisFrames(Axis.MouseX, 3f));
        Assert.Equal([16], rig.AxisMoved(Axis.MouseX));
        Assert.Equal([17], rig.Pressed(Key.E));
    }

    [Fact]
    public void Until_waits_for_a_log_line_then_goes_on()
    {
        var rig = new PlayerRig("until ready 5\npress E", s => s.CreateObject("B").AddComponent<Beacon>().AtFrame = 10).Step(20);

        // The line is written during frame 10, and the player acts on it in its next turn, frame
        // 11.
        Assert.Equal([11], rig.Pressed(Key.E));
        Assert.False(rig.Player.Failed);
    }

    [Fact]
    public void Until_sees_the_line_that_the_previous_press_caused()
    {
        // The press does not block, so the until begins in frame 1, before Talker has answered. If
        // it began a frame later, it would miss the line and time out.
        var rig = new PlayerRig("press E\nuntil talk 1\npress Q", s => s.CreateObject("T").AddComponent<Talker>()).Step(5);

        Assert.False(rig.Player.Failed, rig.Player.FailureMessage);
        Assert.Equal([2], rig.Pressed(Key.Q));
    }

    [Fact]
    public void Until_ignores_lines_written_before_it_began_and_fails_after_its_timeout()
    {
        // The beacon writes in frame 5, but the until begins in frame 31, after the 30 frames of
        // waiting. Its 1 s covers frames 31 to 90, so the failure comes in frame 91.
        var rig = new PlayerRig("down W\nwait 0.5\nuntil ready 1\npress E", s => s.CreateObject("B").AddComponent<Beacon>().AtFrame = 5);

        rig.Step(90);
        Assert.False(rig.Player.Failed);
        rig.Step(1);

        Assert.True(rig.Player.Failed);
        // A failed script does not count as finished, so a caller must check both flags.
        Assert.False(rig.Player.Finished);
        Assert.Equal("(script):3: no log line containing \"ready\" within 1 s", rig.Player.FailureMessage);
        Assert.Equal(3, rig.Player.FailedInstruction!.Line);
        rig.Step(10);
        // A failed script lets go of what it held and plays nothing more.
        Assert.Equal([91], rig.Released(Key.W));
        Assert.Empty(rig.Pressed(Key.E));
    }

    [Fact]
    public void Until_times_out_after_sixty_seconds_by_default()
    {
        var rig = new PlayerRig("until never");

        // 60 s is 3600 frames; the timeout is noticed in the frame after them.
        rig.Step(3600);
        Assert.False(rig.Player.Failed);
        rig.Step(1);

        Assert.True(rig.Player.Failed);
        Assert.Contains("within 60 s", rig.Player.FailureMessage);
    }

    [Fact]
    public void Click_hands_the_path_to_the_clicker_in_order()
    {
        var clicks = new List<(string Path, long Frame)>();
        // Declared first because the clicker's lambda reads rig. That works since clicks happen
        // only in Step, after the variable has been assigned.
        PlayerRig rig = null!;
        rig = new PlayerRig("wait 0.1\nclick Canvas/Play Button\nclick Menu/Quit",
            clicker: new DelegateClicker(p => clicks.Add((p, rig.Engine.Time.FrameCount))));

        rig.Step(10);

        // The wait fills frames 1 to 6, and both clicks fall in frame 7.
        Assert.Equal([("Canvas/Play Button", 7L), ("Menu/Quit", 7L)], clicks);
        Assert.True(rig.Player.Finished);
    }

    [Fact]
    public void A_click_that_cannot_be_done_fails_the_script_with_the_reason()
    {
        // A ClickException becomes the script's failure, with its message as the reason; it does
        // not come out of Step.
        var rig = new PlayerRig("click Nowhere", clicker: new DelegateClicker(p => throw new ClickException("no such button"))).Step(1);

        Assert.Equal("(script):1: could not click 'Nowhere': no such button", rig.Player.FailureMessage);
    }

    [Theory]
    [InlineData("Canvas/Start", null)]
    [InlineData("Canvas/Gone", "no object at 'Canvas/Gone'")]
    [InlineData("Canvas/Hidden", "'Canvas/Hidden' is not active")]
    [InlineData("Canvas/Label", "no enabled component that can be clicked")]
    [InlineData("Canvas/Disabled", "no enabled component that can be clicked")]
    public void The_scene_clicker_clicks_the_object_at_the_path(string path, string? problem)
    {
        TestButton start = null!;
        // TestButton logs inside the click itself, and the until on the next line must still count
        // that line. The two steps below stay within its timeout of 6 frames.
        var rig = new PlayerRig($"click {path}\nuntil \"clicked\" 0.1", s =>
        {
            var canvas = s.CreateObject("Canvas");
            start = s.CreateObject("Start", canvas).AddComponent<TestButton>();
            var hidden = s.CreateObject("Hidden", canvas);
            hidden.AddComponent<TestButton>();
            // An inactive object and a disabled component are refused for different reasons, so
            // the scene has one of each.
            hidden.SetActive(false);
            s.CreateObject("Label", canvas);
            s.CreateObject("Disabled", canvas).AddComponent<TestButton>().Enabled = false;
        });

        rig.Step(2);

        if (problem is null)
        {
            Assert.True(rig.Player.Finished, rig.Player.FailureMessage);
            Assert.Equal(1, start.Clicks);
        }
        else
        {
            Assert.True(rig.Player.Failed);
            Assert.Contains(problem, rig.Player.FailureMessage);
            Assert.Equal(0, start.Clicks);
        }
    }

    [Fact]
    public void A_try_clicker_hands_what_it_cannot_click_to_the_next()
    {
        var tried = new List<string>();
        TestButton sign = null!;
        var rig = new PlayerRig("click Ui/Slider\nclick Sign\nclick Nothing", s => sign = s.CreateObject("Sign").AddComponent<TestButton>());
        // Set after construction because SceneClicker needs the rig's engine, and before the first
        // step so that all three clicks use it.
        rig.Player.Clicker = new TryClicker(
            p =>
            {
                tried.Add(p);
                return p.StartsWith("Ui/", StringComparison.Ordinal);
            },
            new SceneClicker(rig.Engine));

        rig.Step(1);

        Assert.Equal(["Ui/Slider", "Sign", "Nothing"], tried);
        Assert.Equal(1, sign.Clicks);
        Assert.Equal("(script):3: could not click 'Nothing': no object at 'Nothing' in scene 'T'", rig.Player.FailureMessage);
        // With no next clicker, an unhandled path throws.
        Assert.Throws<ClickException>(() => new TryClicker(_ => false).Click("X"));
    }

    [Fact]
    public void A_fault_in_the_clicked_component_is_the_engines_fault_not_the_scripts()
    {
        // ThrowingButton throws an InvalidOperationException, which is not turned into a script
        // failure: Step itself throws.
        var rig = new PlayerRig("click Bomb", s => s.CreateObject("Bomb").AddComponent<ThrowingButton>());

        Assert.Throws<ComponentFaultException>(() => rig.Step(1));
    }

    [Fact]
    public void Without_a_clicker_a_click_fails()
    {
        var rig = new PlayerRig("click A", clicker: null);
        // Needed because a null passed to the rig only selects the default clicker.
        rig.Player.Clicker = null;

        rig.Step(1);

        Assert.Contains("no clicker", rig.Player.FailureMessage);
    }

    [Fact]
    public void More_instructions_can_be_queued_after_the_script_ended()
    {
        var rig = new PlayerRig("press E").Step(5);

        // Finished is not final: the new press plays in frame 6, is released in frame 7, and the
        // script counts as finished again.
        rig.Player.Enqueue(ScriptInstruction.Press(Key.Q));
        rig.Step(3);

        Assert.Equal([6], rig.Pressed(Key.Q));
        Assert.True(rig.Player.Finished);
    }

    [Fact]
    public void Clear_drops_what_is_left_and_lets_go_of_held_keys()
    {
        // After three frames W is held by "down" and E is in the middle of its hold, so clearing
        // must release both kinds.
        var rig = new PlayerRig("down W\nhold E 5\npress Q").Step(3);

        rig.Player.Clear();
        rig.Step(3);

        Assert.Equal([4], rig.Released(Key.W));
        Assert.Equal([4], rig.Released(Key.E));
        Assert.Empty(rig.Pressed(Key.Q));
        Assert.True(rig.Player.Finished);
    }

    private sealed class ThrowingButton : Component, IClickable
    {
        public void Click() => throw new InvalidOperationException("boom");
    }
}

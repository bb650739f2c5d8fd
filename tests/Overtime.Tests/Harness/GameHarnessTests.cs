/*
 * Exercises the test harness itself on tiny scenes: finding objects by path, feeding keys and
 * axes, running scripts, waiting on the log and reporting errors. The private components at the
 * bottom are probes that turn input into counters, log lines, a scene change or a fault, which the
 * tests read back. Components start at the first step, not at Load, and the expected frame counts
 * rest on 60 frames to a second.
 */
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Scenes;
using Overtime.Platform.Scripting;
using Overtime.Platform.Testing;

namespace Overtime.Tests.Harness;

public class GameHarnessTests
{
    /// <summary>"Hall": a door that counts E presses and opens on the second, loading "Room"; a sign to click.</summary>
    private static GameHarness Harness()
    {
        var source = new DelegateSceneSource()
            .Add("Hall", s =>
            {
                var front = s.CreateObject("Front");
                s.CreateObject("Door", front).AddComponent<CountingDoor>();
                s.CreateObject("Sign", front).AddComponent<Sign>();
                s.CreateObject("Walker").AddComponent<Walker>();
            })
            .Add("Room", s => s.CreateObject("Room").AddComponent<Sign>());
        return new GameHarness(source, "Hall", "Room");
    }

    [Fact]
    public void Components_start_at_the_first_step_and_are_found_by_path()
    {
        var h = Harness();
        h.Load("Hall");
        var door = h.Get<CountingDoor>("Front/Door");
        Assert.False(door.Started);

        h.Step();

        Assert.True(door.Started);
        Assert.Same(door.Owner, h.Find("Front/Door"));
        Assert.True(h.Contains("door ready"));
        Assert.True(h.Engine.ThrowOnFault);
        Assert.Equal(1, h.Engine.Time.FrameCount);
        Assert.Equal(GameHarness.FrameTime, h.Engine.Time.DeltaTime);
    }

    [Fact]
    public void A_press_is_seen_by_components_on_the_next_step()
    {
        var h = Harness();
        h.Load("Hall");
        h.Step();

        h.Press(Key.E).Step();

        Assert.Equal(1, h.Get<CountingDoor>("Front/Door").Presses);
        // The second press makes the door load Room, and the wait ends on the log line of that
        // load, with 1 second as its limit.
        h.Press(Key.E).StepUntilLog("scene: Room", 1f);
        Assert.Equal("Room", h.Scene.Name);
        Assert.NotNull(h.Get<Sign>("Room"));
    }

    [Fact]
    public void Hold_and_axis_last_their_time_while_the_test_steps()
    {
        var h = Harness();
        h.Load("Hall");
        var walker = h.Get<Walker>("Walker");

        // PlayInput steps the frames that the input lasts: W for 0.5 s is 30 frames, the axis for
        // 0.25 s is 15.
        h.Hold(Key.W, 0.5f).Axis("Mouse X", 2f, 0.25f).PlayInput();

        Assert.Equal(30, walker.FramesW);
        Assert.Equal(15, walker.FramesMouse);
        Assert.Throws<ArgumentException>(() => h.Axis("Sideways", 1f, 1f));
    }

    [Fact]
    public void Down_stays_down_until_up()
    {
        var h = Harness();
        h.Load("Hall");
        var walker = h.Get<Walker>("Walker");

        h.Down(Key.W).StepSeconds(1f);
        // The second after Up adds 60 frames but none to FramesW, so the count stays at the 60 of
        // the first second.
        h.Up(Key.W).StepSeconds(1f);

        Assert.Equal(60, walker.FramesW);
    }

    [Fact]
    public void A_run_plays_a_script_to_its_end()
    {
        var h = Harness();
        h.Load("Hall");

        // The first until lets the door start before input arrives, and the script needs both
        // presses because the door opens on the second.
        h.Run("""
            until "door ready" 1
            click Front/Sign
            press E
            press E
            until scene: Room 2
            """);

        Assert.Equal("Room", h.Scene.Name);
        Assert.True(h.Contains("sign clicked"));
        Assert.True(h.Player.Finished);
    }

    [Fact]
    public void A_failing_run_is_a_script_error_with_the_line_and_the_harness_goes_on()
    {
        var h = Harness();
        h.Load("Hall");

        var ex = Assert.Throws<ScriptException>(() => h.Run("press E\nuntil \"scene: Room\" 0.5"));

        Assert.Equal(2, ex.LineNumber);
        Assert.Contains("scene: Room", ex.Problem);
        // The failed script's press still counted, so one more press is the door's second and
        // opens Room.
        h.Press(Key.E).StepUntilLog("scene: Room");
        Assert.Equal("Room", h.Scene.Name);
    }

    [Fact]
    public void A_bad_script_line_is_a_script_error_before_anything_plays()
    {
        var h = Harness();
        h.Load("Hall");

        var ex = Assert.Throws<ScriptException>(() => h.Run("press E\njump"));

        Assert.Equal(2, ex.LineNumber);
        Assert.Equal(0, h.Frames);
    }

    [Fact]
    public void Waiting_for_something_that_does_not_happen_times_out_with_the_log_tail()
    {
        var h = Harness();
        h.Load("Hall");

        var ex = Assert.Throws<TimeoutException>(() => h.StepUntilLog("scene: Room", 0.5f));

        Assert.Contains("scene: Room", ex.Message);
        Assert.Contains("door ready", ex.Message);
        // The 0.5 s limit spends 30 frames and the 0.25 s limit 15 more, giving 45; a condition
        // that already holds returns true without a step.
        Assert.Equal(30, h.Frames);
        Assert.False(h.TryStepUntil(() => h.Scene.Name == "Room", 0.25f));
        Assert.Equal(45, h.Frames);
        Assert.True(h.TryStepUntil(() => h.Frames == 45, 1f));
        Assert.Equal(45, h.Frames);
    }

    [Fact]
    public void Step_seconds_steps_whole_frames()
    {
        var h = Harness();
        h.Load("Hall");

        h.StepSeconds(1f).StepSeconds(0.01f).StepSeconds(0f);

        // 1 s gives 60 frames, 0.01 s is rounded up to one whole frame, and 0 s gives none, which
        // makes 61.
        Assert.Equal(61, h.Frames);
    }

    [Fact]
    public void Missing_scenes_objects_and_components_are_clear_errors()
    {
        var h = Harness();

        Assert.Throws<InvalidOperationException>(() => h.Load("Cellar"));
        h.Load("Hall");
        Assert.Contains("Front/Nope", Assert.Throws<InvalidOperationException>(() => h.Find("Front/Nope")).Message);
        Assert.Null(h.TryFind("Front/Nope"));
        Assert.Contains("Walker", Assert.Throws<InvalidOperationException>(() => h.Get<Walker>("Front/Door")).Message);
    }

    [Fact]
    public void A_component_fault_fails_the_step()
    {
        var h = new GameHarness(new DelegateSceneSource().Add("X", s => s.CreateObject("Bad").AddComponent<Faulty>()), "X");
        h.Load("X");

        // Assert.Throws wants the exact type, so this also shows that the component's
        // InvalidOperationException does not come out as itself.
        Assert.Throws<ComponentFaultException>(() => h.Step());
    }

    [Fact]
    public void The_log_is_at_hand()
    {
        var h = Harness();
        // The mark is a place in the log: ContainsSince looks only at what came after it, so a
        // mark taken after the step no longer sees the door's line.
        long mark = h.LogMark;
        h.Load("Hall");
        h.Step();

        Assert.Contains("scene: Hall", h.Lines);
        Assert.True(h.ContainsSince(mark, "door ready"));
        Assert.False(h.ContainsSince(h.LogMark, "door ready"));
        Assert.Equal(0, h.Settings.Count);
    }

    private sealed class CountingDoor : Component, IFrameHandler
    {
        public int Presses;

        public bool Started;

        protected override void OnStart()
        {
            Started = true;
            Log.Write("door ready");
        }

        public void OnFrame()
        {
            // Presses rises only on a frame with E pressed, as && stops early, and == 2 makes a
            // third press load nothing.
            if (Input.IsPressed(Key.E) && ++Presses == 2)
            {
                Engine.Scenes.Load("Room");
            }
        }
    }

    private sealed class Sign : Component, IClickable
    {
        public void Click() => Log.Write("sign clicked");
    }

    private sealed class Walker : Component, IFrameHandler
    {
        public int FramesW;

        public int FramesMouse;

        public void OnFrame()
        {
            FramesW += Input.IsHeld(Key.W) ? 1 : 0;
            // The exact comparison works because 2 is exact in a float and is the value the test
            // feeds in.
            FramesMouse += Input.GetAxis("Mouse X") == 2f ? 1 : 0;
        }
    }

    private sealed class Faulty : Component, IFrameHandler
    {
        public void OnFrame() => throw new InvalidOperationException("broken");
    }
}

/*
 * Checks when animation events fire, which components they reach and what happens when the call
 * cannot be made or throws. The tests build a clip with timed operations, play it through
 * AnimFixture.Rig and compare the EventLog with the expected frames. With the default frame of
 * 0.125 s, an event is due in the first frame whose end reaches its time. Looping, long frames and
 * state changes are covered because each can make an event fire twice or get lost.
 */
using Overtime.Platform.Animation;
using static Overtime.Tests.Animation.AnimFixture;

namespace Overtime.Tests.Animation;

public class AnimationEventTests
{
    [Theory]
    // Frame n ends with the play head at n / 8 s.
    [InlineData(0.5f, 4)]
    [InlineData(0.3f, 3)]
    [InlineData(0f, 1)]
    [InlineData(1f, 8)]
    public void An_event_fires_once_in_the_frame_that_reaches_its_time(float time, int frame)
    {
        // An event at 0.3 s lies between frame 2 (0.25 s) and frame 3 (0.375 s), so it fires in
        // frame 3. Twenty frames run well past the 1 s end and would reveal a repeat.
        var (engine, _, log) = Rig(a => a.Clip = Clip(1f, loop: false, (time, "Step")));

        Steps(engine, 20);

        Assert.Equal(["Step@" + frame], log.Calls);
    }

    [Fact]
    public void An_event_named_like_an_engine_operation_reaches_only_components_that_define_it()
    {
        // The rig's event log has no Destroy of its own; the engine's Component.Destroy is not a scene event.
        var (engine, animator, log) = Rig(a => a.Clip = Clip(1f, loop: false, (0.25f, "Destroy")));

        Steps(engine, 12);

        Assert.False(log.IsDestroyed);
        Assert.False(animator.IsDestroyed);
    }

    [Fact]
    public void One_long_frame_fires_every_event_it_steps_over_in_time_order()
    {
        // Listed out of order on purpose: the first step covers all three times, and the log must
        // read 0.1, 0.2, 0.45.
        var (engine, _, log) = Rig(a => a.Clip = Clip(1f, loop: false, (0.2f, "Bang"), (0.1f, "Step"), (0.45f, "Step")));

        engine.Step(0.5f);
        engine.Step(0.5f);

        Assert.Equal(["Step@1", "Bang@1", "Step@1"], log.Calls);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_again_in_every_loop()
    {
        var (engine, _, log) = Rig(a => a.Clip = Clip(1f, loop: true, (0f, "Bang"), (0.75f, "Step")));

        // Seventeen frames end at 2.125 s. Frame 16 lands exactly on 2 s, yet the event at 0
        // belongs to the next loop and waits for frame 17.
        Steps(engine, 17);

        // The head reaches 1 s at frame 8 and wraps in frame 9, where the event at 0 fires again.
        Assert.Equal(["Bang@1", "Step@6", "Bang@9", "Step@14", "Bang@17"], log.Calls);
    }

    [Fact]
    public void A_frame_longer_than_the_loop_fires_the_event_once_per_loop_passed()
    {
        var (engine, _, log) = Rig(a => a.Clip = Clip(0.25f, loop: true, (0.125f, "Step")));

        // 2.5 loops: the event at 0.125, 0.375 and 0.625 s.
        engine.Step(0.625f);
        Assert.Equal(3, log.Count("Step@1"));

        // The head moves from 0.625 s to 1.25 s and passes the event at 0.875 and 1.125 s, so 3 +
        // 2 = 5.
        engine.Step(0.625f);
        Assert.Equal(5, log.Count("Step"));
    }

    [Fact]
    public void A_looping_clip_keeps_time_on_frame_times_that_do_not_add_up_exactly()
    {
        var (engine, animator, log) = Rig(a => a.Clip = Clip(0.5f, loop: true, (0.25f, "Step"), (0f, "Bang")));

        // Just short of 2 s: four loops begun, four middles passed.
        Steps(engine, 119, 1f / 60f);

        Assert.Equal(4, log.Count("Step"));
        Assert.Equal(4, log.Count("Bang"));
        // NormalizedTime keeps counting loops instead of wrapping at 1: 119/60 s over a 0.5 s clip
        // is 119/30, about 3.967. The comparison allows for rounding in the summed frame times.
        Assert.Equal(119f / 30f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void Events_at_or_past_the_end_of_a_held_clip_fire_once_at_the_end()
    {
        // The head stops at 1 s and never gets to 1.5 s, so the later event is treated as due at
        // the end, in frame 8.
        var (engine, _, log) = Rig(a => a.Clip = Clip(1f, loop: false, (1f, "Step"), (1.5f, "Bang")));

        Steps(engine, 30);

        Assert.Equal(["Step@8", "Bang@8"], log.Calls);
    }

    [Fact]
    public void An_event_with_a_text_passes_it_to_the_operation()
    {
        var clip = Clip(1f, loop: false);
        clip.Events.Add(new AnimationEvent { Time = 0.25f, Operation = "Say", Text = "boo" });
        var (engine, _, log) = Rig(a => a.Clip = clip);

        Steps(engine, 4);

        Assert.Equal(["Say:boo"], log.Calls);
    }

    [Theory]
    [InlineData("Nope")]
    // Private operations are not reachable from animations.
    [InlineData("Hidden")]
    public void An_unknown_operation_writes_one_warning_however_often_it_is_passed(string operation)
    {
        // Sixteen frames are 2 s, or four loops, so the operation is looked up in vain four times.
        var (engine, _, log) = Rig(a => a.Clip = Clip(0.5f, loop: true, (0.25f, operation)));
        // Taken before stepping, so that ContainsSince below considers lines logged during
        // playback.
        long start = engine.Log.Count;

        Steps(engine, 16);

        Assert.Empty(log.Calls);
        int warnings = 0;
        foreach (var line in engine.Log.Lines())
        {
            if (line.StartsWith("warning:", StringComparison.Ordinal) && line.Contains($"'{operation}'", StringComparison.Ordinal))
            {
                warnings++;
            }
        }
        Assert.Equal(1, warnings);
        Assert.True(engine.Log.ContainsSince(start, "on 'Rig'"));
    }

    [Fact]
    public void Every_component_of_the_animated_object_with_the_operation_is_called_and_children_are_not()
    {
        EventLog second = null!;
        EventLog child = null!;
        var (engine, _, log) = Rig(a =>
        {
            a.Clip = Clip(1f, loop: false, (0.25f, "Bang"));
            // Added after the animator, which shows that receivers are found whatever their place
            // among the components.
            second = a.Owner.AddComponent<EventLog>();
            child = a.Owner.Find("Part")!.AddComponent<EventLog>();
        });

        Steps(engine, 4);

        Assert.Equal(["Bang@2"], log.Calls);
        Assert.Equal(["Bang@2"], second.Calls);
        Assert.Empty(child.Calls);
    }

    [Fact]
    public void An_event_that_switches_state_ends_the_old_clip_at_once()
    {
        var controller = new AnimatorController
        {
            States =
            {
                new AnimatorState { Name = "Run", Clip = Clip(1f, loop: false, (0.25f, "SwitchToIdle"), (0.375f, "Bang")) },
                new AnimatorState { Name = "Idle", Clip = Clip(1f, loop: true, (0.5f, "Step")) },
            },
        };
        var (engine, animator, log) = Rig(a => a.Controller = controller);

        // This one step covers both events of Run. The switch at 0.25 s must drop the "Bang" at
        // 0.375 s, although the frame reaches past it.
        engine.Step(0.5f);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Empty(log.Calls);

        engine.Step(0.5f);
        Assert.Equal(["Step@2"], log.Calls);
    }

    [Fact]
    public void A_failing_operation_is_reported_and_the_clip_plays_on()
    {
        var (engine, _, log) = Rig(a =>
        {
            a.Clip = Clip(1f, loop: false, (0.25f, "Boom"), (0.5f, "Step"));
            a.Owner.AddComponent<Faulty>();
        });
        // Rig turns throwing on; here the fault has to be collected in engine.Faults instead of
        // ending the test.
        engine.ThrowOnFault = false;

        Steps(engine, 8);

        Assert.Single(engine.Faults);
        Assert.Contains("animation event Boom", engine.Faults[0], StringComparison.Ordinal);
        // The fault came in frame 2, and the event at 0.5 s still fires on time in frame 4.
        Assert.Equal(["Step@4"], log.Calls);
    }

    private sealed class Faulty : Overtime.Platform.Core.Component
    {
        public void Boom() => throw new InvalidOperationException("boom");
    }
}

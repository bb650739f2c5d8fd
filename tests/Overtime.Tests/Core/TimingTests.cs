/*
 * Checks delayed calls, routines and the frame clock by stepping a fixed number of frames and
 * counting what ran. Setup supplies a Recorder that has already started, and its ping and pong
 * events show which delayed calls came due. Forever and Steps are routines that write to a list,
 * so the list shows how far they got. Frame counts follow from CoreFixture.Frame, sixty to the
 * second.
 */
using System.Collections;
using Overtime.Platform.Core;
using Overtime.Platform.Timing;

namespace Overtime.Tests.Core;

public class TimingTests
{
    private static (Engine Engine, Recorder R) Setup()
    {
        Recorder r = null!;
        var engine = CoreFixture.Single(s => r = s.CreateObject("A").AddComponent<Recorder>());
        engine.Step(CoreFixture.Frame);
        return (engine, r);
    }

    [Fact]
    public void Delayed_call_runs_a_private_operation_after_its_delay()
    {
        var (engine, r) = Setup();
        r.CallLater("Ping", 0.5f);
        // Half a second is 30 frames, so after 29 the call must still be waiting. Two more steps
        // follow, not one, because sixtieths added up in floating point may fall just short of the
        // due time.
        for (int i = 0; i < 29; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        Assert.DoesNotContain(r.Events, e => e.StartsWith("ping", StringComparison.Ordinal));
        engine.Step(CoreFixture.Frame);
        engine.Step(CoreFixture.Frame);
        Assert.Single(r.Events, e => e.StartsWith("ping", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_call_waits_while_time_is_stopped()
    {
        var (engine, r) = Setup();
        r.CallLater("Pong", 0.1f);
        // Delays count scaled time: 120 frames are two seconds of real time, yet a call due in 0.1
        // makes no progress. With the scale back at 1 it needs about six frames, and eight leave
        // room for rounding.
        engine.Time.TimeScale = 0f;
        for (int i = 0; i < 120; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        Assert.DoesNotContain(r.Events, e => e.StartsWith("pong", StringComparison.Ordinal));
        engine.Time.TimeScale = 1f;
        for (int i = 0; i < 8; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        Assert.Contains(r.Events, e => e.StartsWith("pong", StringComparison.Ordinal));
    }

    [Fact]
    public void Equal_due_times_run_in_the_order_scheduled()
    {
        var (engine, r) = Setup();
        r.CallLater("Pong", 0.2f);
        r.CallLater("Ping", 0.2f);
        // Scheduled last but due first, so it leads the result; the two calls due at 0.2 then keep
        // their order, pong before ping.
        r.CallLater("Pong", 0.1f);
        for (int i = 0; i < 20; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        // Among the Recorder's events only ping and pong begin with p, and the first four letters
        // drop the frame number.
        var calls = r.Events.Where(e => e.StartsWith('p')).Select(e => e[..4]).ToList();
        Assert.Equal(["pong", "pong", "ping"], calls);
    }

    [Fact]
    public void Unknown_operation_writes_a_warning_and_does_nothing()
    {
        var (engine, r) = Setup();
        r.CallLater("SpeackDorrit", 0.1f);
        // The name is checked when the call is made, not when it falls due, so nothing is left
        // pending and the warning is already in the log.
        Assert.Equal(0, engine.Scene.DelayedCalls.PendingCount);
        var warning = Assert.Single(engine.Log.Lines(), l => l.StartsWith("warning:", StringComparison.Ordinal));
        Assert.Contains("SpeackDorrit", warning);
    }

    [Fact]
    public void Pending_calls_and_routines_die_with_their_scene()
    {
        Recorder r = null!;
        var engine = CoreFixture.Engine(("A", s => r = s.CreateObject("A").AddComponent<Recorder>()), ("B", _ => { }));
        engine.Scenes.LoadNow("A");
        engine.Step(CoreFixture.Frame);
        r.CallLater("Ping", 0.1f);
        var ticks = new List<int>();
        r.StartRoutine(Forever(ticks));
        engine.Scenes.Load("B");
        engine.Step(CoreFixture.Frame);
        // Counted after the step that swaps the scenes, since the routine may still advance during
        // it; from here on the count must not move.
        int before = ticks.Count;
        for (int i = 0; i < 30; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        Assert.Equal(before, ticks.Count);
        Assert.DoesNotContain(r.Events, e => e.StartsWith("ping", StringComparison.Ordinal));
        Assert.Equal(0, engine.Scene.DelayedCalls.PendingCount);
    }

    /// <summary>
    /// Adds one entry each time it is advanced, so the length of the list is the number of steps
    /// taken.
    /// </summary>
    private static IEnumerator Forever(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(1);
            yield return null;
        }
    }

    [Fact]
    public void Routine_advances_per_frame_waits_and_stops()
    {
        var (engine, r) = Setup();
        var log = new List<string>();
        var handle = r.StartRoutine(Steps(log));
        // No frame has run: starting a routine carries it to its first yield straight away.
        Assert.Equal(["a"], log);
        engine.Step(CoreFixture.Frame);
        Assert.Equal(["a", "b"], log);
        for (int i = 0; i < 29; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        Assert.Equal(["a", "b"], log);
        // The wait ends around the 30th frame, give or take rounding, so up to three steps are
        // allowed. The loop stops as soon as c appears, because one step more would log d and
        // spoil the check on stopping.
        for (int i = 0; i < 3 && log.Count < 3; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        Assert.Equal(["a", "b", "c"], log);
        r.StopRoutine(handle);
        engine.Step(CoreFixture.Frame);
        Assert.Equal(["a", "b", "c"], log);
        Assert.Equal(0, engine.Scene.Routines.RunningCount);
    }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("a");
        yield return null;
        log.Add("b");
        yield return new WaitSeconds(0.5f);
        log.Add("c");
        yield return null;
        log.Add("d");
    }

    [Fact]
    public void Routine_ends_when_its_object_goes_inactive()
    {
        var (engine, r) = Setup();
        var ticks = new List<int>();
        r.StartRoutine(Forever(ticks));
        // Off and on again with no frame between: the routine ends when the object goes inactive
        // and is not resumed, leaving only the tick from its start.
        r.Owner.SetActive(false);
        r.Owner.SetActive(true);
        engine.Step(CoreFixture.Frame);
        Assert.Single(ticks);
    }

    /// <summary>
    /// A normal frame passes unchanged, a stall of 5 seconds counts as 0.1, and a negative time
    /// counts as 0, so the clock cannot run backwards. The cap holds for unscaled time too.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(5f, 0.1f)]
    [InlineData(-1f, 0f)]
    public void Frame_time_is_capped_so_a_stall_is_not_one_giant_step(float real, float expected)
    {
        var (engine, _) = Setup();
        engine.Step(real);
        Assert.Equal(expected, engine.Time.DeltaTime, 5);
        Assert.Equal(expected, engine.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Scaled_time_follows_the_scale_but_unscaled_does_not()
    {
        var (engine, _) = Setup();
        // At half scale a step of 0.02 moves scaled time by 0.02 * 0.5 = 0.01.
        engine.Time.TimeScale = 0.5f;
        engine.Step(0.02f);
        Assert.Equal(0.01f, engine.Time.DeltaTime, 5);
        Assert.Equal(0.02f, engine.Time.UnscaledDeltaTime, 5);
    }
}

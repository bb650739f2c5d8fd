/*
 * Pins down the two schedulers that deliver simulated network callbacks. The manual one has its
 * own time, which moves when Advance is called, and runs due work inline or on a worker thread;
 * the threaded one runs work on a thread it owns until it is disposed. Tests schedule small
 * actions that record when or where they ran, then compare the record.
 */
using System.Collections.Concurrent;
using Overtime.Platform.Ads;

namespace Overtime.Tests.Ads;

public class LatencySchedulerTests
{
    [Fact]
    public void Manual_scheduler_runs_due_work_in_order_at_its_own_time()
    {
        var clock = new ManualLatencyScheduler();
        var seen = new List<string>();
        clock.Schedule(2.0, () => seen.Add("b@" + clock.Now));
        clock.Schedule(1.0, () =>
        {
            seen.Add("a@" + clock.Now);

            // Work scheduled from inside the window still runs within the same advance.
            clock.Schedule(0.5, () => seen.Add("a2@" + clock.Now));
        });
        clock.Schedule(2.0, () => seen.Add("c@" + clock.Now));
        clock.Schedule(5.0, () => seen.Add("late"));

        int ran = clock.Advance(3.0);

        // The nested item is due at 1 + 0.5 = 1.5 and so runs before the items at 2, which keep
        // the order they were scheduled in. Each callback sees its own due time as Now, not the
        // 3.0 the advance ends at.
        Assert.Equal(new[] { "a@1", "a2@1.5", "b@2", "c@2" }, seen);
        Assert.Equal(4, ran);
        Assert.Equal(3.0, clock.Now);
        Assert.Equal(1, clock.PendingCount);
    }

    [Fact]
    public void Manual_scheduler_doubles_as_the_local_clock()
    {
        var start = new DateTime(2024, 3, 1, 8, 0, 0, DateTimeKind.Local);
        var clock = new ManualLatencyScheduler(localStart: start);

        clock.Advance(4 * 3600);

        Assert.Equal(start.AddHours(4), clock.LocalNow);
    }

    [Fact]
    public void Worker_mode_runs_callbacks_off_the_calling_thread()
    {
        var clock = new ManualLatencyScheduler(CallbackThread.Worker);
        int callbackThread = 0;
        clock.Schedule(0.1, () => callbackThread = Environment.CurrentManagedThreadId);

        clock.Advance(0.1);

        // Managed thread ids are above zero, so zero would mean the callback did not run.
        Assert.NotEqual(0, callbackThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, callbackThread);
    }

    [Theory]
    [InlineData(CallbackThread.Inline)]
    [InlineData(CallbackThread.Worker)]
    public void Manual_scheduler_stops_work_that_reschedules_itself_without_delay(CallbackThread mode)
    {
        var clock = new ManualLatencyScheduler(mode) { MaxCallbacksPerAdvance = 1_000 };
        // A zero delay leaves time standing, so without the callback limit the advance would not
        // end.
        void Again() => clock.Schedule(0, Again);
        clock.Schedule(0, Again);

        Assert.Throws<InvalidOperationException>(() => clock.Advance(1));
    }

    [Fact]
    public void Manual_scheduler_refuses_to_go_back()
    {
        var clock = new ManualLatencyScheduler();
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(-1));
    }

    [Fact]
    public void Thread_scheduler_runs_due_work_on_its_own_thread_and_drops_the_rest_on_dispose()
    {
        var seen = new ConcurrentQueue<(string Name, int Thread)>();
        int threadId;
        using (var scheduler = new ThreadLatencyScheduler())
        {
            threadId = scheduler.ThreadId;
            for (int i = 0; i < 5; i++)
            {
                string name = "due" + i;
                scheduler.Schedule(0, () => seen.Enqueue((name, Environment.CurrentManagedThreadId)));
            }

            scheduler.Schedule(3600, () => seen.Enqueue(("never", Environment.CurrentManagedThreadId)));
        }

        // Nothing waits between scheduling and disposal, so disposing must let due work finish
        // while dropping the item an hour away.
        Assert.Equal(new[] { "due0", "due1", "due2", "due3", "due4" }, seen.Select(s => s.Name));
        Assert.All(seen, s => Assert.Equal(threadId, s.Thread));
        Assert.NotEqual(Environment.CurrentManagedThreadId, threadId);
    }
}

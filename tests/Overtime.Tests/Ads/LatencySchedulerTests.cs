using System.Collections.Concurrent;
using Overtime.Platform.Ads;

namespace Overtime.Tests.Ads;

public class LatencySchedulerTests
{
    [Fact]
    public void ManualSchedulerRunsDueWorkInOrderAtItsOwnTime()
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

        Assert.Equal(new[] { "a@1", "a2@1.5", "b@2", "c@2" }, seen);
        Assert.Equal(4, ran);
        Assert.Equal(3.0, clock.Now);
        Assert.Equal(1, clock.PendingCount);
    }

    [Fact]
    public void ManualSchedulerDoublesAsTheLocalClock()
    {
        var start = new DateTime(2024, 3, 1, 8, 0, 0, DateTimeKind.Local);
        var clock = new ManualLatencyScheduler(localStart: start);

        clock.Advance(4 * 3600);

        Assert.Equal(start.AddHours(4), clock.LocalNow);
    }

    [Fact]
    public void WorkerModeRunsCallbacksOffTheCallingThread()
    {
        var clock = new ManualLatencyScheduler(CallbackThread.Worker);
        int callbackThread = 0;
        clock.Schedule(0.1, () => callbackThread = Environment.CurrentManagedThreadId);

        clock.Advance(0.1);

        Assert.NotEqual(0, callbackThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, callbackThread);
    }

    [Theory]
    [InlineData(CallbackThread.Inline)]
    [InlineData(CallbackThread.Worker)]
    public void ManualSchedulerStopsWorkThatReschedulesItselfWithoutDelay(CallbackThread mode)
    {
        var clock = new ManualLatencyScheduler(mode) { MaxCallbacksPerAdvance = 1_000 };
        void Again() => clock.Schedule(0, Again);
        clock.Schedule(0, Again);

        Assert.Throws<InvalidOperationException>(() => clock.Advance(1));
    }

    [Fact]
    public void ManualSchedulerRefusesToGoBack()
    {
        var clock = new ManualLatencyScheduler();
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(-1));
    }

    [Fact]
    public void ThreadSchedulerRunsDueWorkOnItsOwnThreadAndDropsTheRestOnDispose()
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

        Assert.Equal(new[] { "due0", "due1", "due2", "due3", "due4" }, seen.Select(s => s.Name));
        Assert.All(seen, s => Assert.Equal(threadId, s.Thread));
        Assert.NotEqual(Environment.CurrentManagedThreadId, threadId);
    }
}

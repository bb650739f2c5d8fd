/*
 * Covers the hand-over of work from network threads to the frame loop. Post queues an action from
 * any thread, and RunPending runs what was queued on the calling thread and returns how many it
 * ran. The app state notifier raises its event through the same queue.
 */
using Overtime.Platform.Ads;

namespace Overtime.Tests.Ads;

public class MainThreadExecutorTests
{
    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        var executor = new MainThreadExecutor();
        var seen = new List<string>();
        executor.Post(() =>
        {
            seen.Add("first");
            executor.Post(() => seen.Add("posted while draining"));
        });
        executor.Post(() => seen.Add("second"));

        // The nested post is not part of this pass, so work that keeps posting itself cannot hold
        // up a frame.
        Assert.Equal(2, executor.RunPending());
        Assert.Equal(new[] { "first", "second" }, seen);
        Assert.Equal(1, executor.RunPending());
        Assert.Equal(0, executor.RunPending());
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Work_posted_from_a_network_thread_runs_on_the_draining_thread()
    {
        var clock = new ManualLatencyScheduler(CallbackThread.Worker);
        var executor = new MainThreadExecutor();
        int ranOn = 0;
        clock.Schedule(0.5, () => executor.Post(() => ranOn = Environment.CurrentManagedThreadId));

        clock.Advance(0.5);
        // The worker has posted by now, but nothing has drained the queue.
        Assert.Equal(0, ranOn);
        executor.RunPending();

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void App_state_changes_reach_listeners_only_through_the_executor()
    {
        var executor = new MainThreadExecutor();
        var notifier = new AppStateNotifier(executor);
        var seen = new List<AppState>();
        notifier.StateChanged += seen.Add;

        // Foreground is already the starting state, so this report raises nothing, and neither
        // does the repeated Background: four reports give two events.
        notifier.Report(AppState.Foreground);
        notifier.Report(AppState.Background);
        notifier.Report(AppState.Background);
        notifier.Report(AppState.Foreground);

        Assert.Empty(seen);
        executor.RunPending();
        Assert.Equal(new[] { AppState.Background, AppState.Foreground }, seen);
        Assert.Equal(AppState.Foreground, notifier.State);
    }
}

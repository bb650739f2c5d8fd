using System.Collections.Concurrent;

namespace Overtime.Platform.Ads;

/// <summary>
/// The queue through which a network hands work to the frame loop. Any thread may post;
/// only the frame loop drains it, once per frame.
/// </summary>
public sealed class MainThreadExecutor
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public int PendingCount => _pending.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
    }

    /// <summary>
    /// Runs the work posted before this call. Work posted while draining waits for the next
    /// frame, so a step that posts again cannot hold the frame forever.
    /// </summary>
    /// <returns>The number of actions run.</returns>
    public int RunPending()
    {
        int count = _pending.Count;
        int ran = 0;
        while (ran < count && _pending.TryDequeue(out Action? action))
        {
            action();
            ran++;
        }

        return ran;
    }
}

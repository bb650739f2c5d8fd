namespace Overtime.Platform.Ads;

/// <summary>How a <see cref="ManualLatencyScheduler"/> runs the callbacks that fall due.</summary>
public enum CallbackThread
{
    /// <summary>On the thread that calls <see cref="ManualLatencyScheduler.Advance"/>.</summary>
    Inline,

    /// <summary>On a separate thread that <see cref="ManualLatencyScheduler.Advance"/> waits for.</summary>
    Worker,
}

/// <summary>
/// A scheduler whose time moves only when its owner advances it. Due callbacks run in due
/// order (ties in scheduling order) and see <see cref="Now"/> at their own due time, so work
/// scheduled from a callback inside the advanced window runs in the same call.
/// Doubles as the local clock, so advert expiry follows the same time.
/// </summary>
public sealed class ManualLatencyScheduler : ILatencyScheduler, ILocalClock
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (double Due, long Seq)> _queue = new();
    private readonly DateTime _localStart;
    private long _seq;
    private double _now;

    public ManualLatencyScheduler(CallbackThread mode = CallbackThread.Inline, DateTime? localStart = null)
    {
        Mode = mode;
        _localStart = localStart ?? new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Local);
    }

    public CallbackThread Mode { get; }

    /// <summary>
    /// Guards against work that reschedules itself with no delay, which would otherwise keep
    /// one <see cref="Advance"/> from ever returning.
    /// </summary>
    public int MaxCallbacksPerAdvance { get; set; } = 100_000;

    public double Now
    {
        get
        {
            lock (_gate)
            {
                return _now;
            }
        }
    }

    public DateTime LocalNow => _localStart.AddSeconds(Now);

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count;
            }
        }
    }

    /// <summary>Managed thread id of the last callback run, to check where work happened.</summary>
    public int LastCallbackThreadId { get; private set; }

    public void Schedule(double delaySeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate)
        {
            _queue.Enqueue(callback, (_now + Math.Max(0, delaySeconds), _seq++));
        }
    }

    /// <summary>Moves time forward by <paramref name="seconds"/>, running every callback that falls due.</summary>
    /// <returns>The number of callbacks run.</returns>
    public int Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        double target;
        lock (_gate)
        {
            target = _now + seconds;
        }

        if (Mode == CallbackThread.Inline)
        {
            return RunUntil(target);
        }

        int ran = 0;
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                ran = RunUntil(target);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        })
        { IsBackground = true, Name = "Manual ad network" };
        worker.Start();
        worker.Join();
        if (failure is not null)
        {
            throw new InvalidOperationException("A scheduled callback failed.", failure);
        }

        return ran;
    }

    private int RunUntil(double target)
    {
        int ran = 0;
        while (true)
        {
            Action next;
            lock (_gate)
            {
                if (!_queue.TryPeek(out Action? head, out (double Due, long Seq) key) || key.Due > target)
                {
                    _now = target;
                    return ran;
                }

                if (ran >= MaxCallbacksPerAdvance)
                {
                    throw new InvalidOperationException(
                        "More than " + MaxCallbacksPerAdvance + " callbacks fell due in one advance: something reschedules itself without delay.");
                }

                _queue.Dequeue();
                _now = Math.Max(_now, key.Due);
                next = head;
            }

            LastCallbackThreadId = Environment.CurrentManagedThreadId;
            next();
            ran++;
        }
    }
}

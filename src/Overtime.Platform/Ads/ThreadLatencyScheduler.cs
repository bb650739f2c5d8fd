using System.Diagnostics;

namespace Overtime.Platform.Ads;

/// <summary>
/// Runs scheduled callbacks on one background thread of its own, the way a network client
/// library delivers its results. Callbacks run one at a time, in due order.
/// </summary>
public sealed class ThreadLatencyScheduler : ILatencyScheduler, IDisposable
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (double Due, long Seq)> _queue = new();
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly Thread _thread;
    private long _seq;
    private bool _stopping;

    public ThreadLatencyScheduler(string name = "Ad network")
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public double Now => _watch.Elapsed.TotalSeconds;

    /// <summary>Exposed so that callers can tell whether they run on the network's own thread.</summary>
    public int ThreadId => _thread.ManagedThreadId;

    public void Schedule(double delaySeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            _queue.Enqueue(callback, (Now + Math.Max(0, delaySeconds), _seq++));
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Runs whatever is already due, drops later work and joins the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            _stopping = true;
            Monitor.Pulse(_gate);
        }

        if (Environment.CurrentManagedThreadId != _thread.ManagedThreadId)
        {
            _thread.Join();
        }
    }

    private void Run()
    {
        while (true)
        {
            Action? next = null;
            lock (_gate)
            {
                while (next is null)
                {
                    double now = Now;
                    if (_queue.TryPeek(out Action? head, out (double Due, long Seq) key) && key.Due <= now)
                    {
                        _queue.Dequeue();
                        next = head;
                    }
                    else if (_stopping)
                    {
                        return;
                    }
                    else if (_queue.Count == 0)
                    {
                        Monitor.Wait(_gate);
                    }
                    else
                    {
                        int waitMs = (int)Math.Ceiling((key.Due - now) * 1000.0);
                        Monitor.Wait(_gate, Math.Max(1, waitMs));
                    }
                }
            }

            try
            {
                next();
            }
            catch (Exception ex)
            {
                // A faulty handler must not stop the network thread for everyone else.
                Trace.TraceError("Ad network callback failed: " + ex);
            }
        }
    }
}

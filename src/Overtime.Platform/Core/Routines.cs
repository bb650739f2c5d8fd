/*
 * Runs timed routines for one scene by stepping iterators. Start takes an owner and a body, steps
 * the body at once up to its first yield, and keeps it in the running list; Advance then steps
 * each routine whose time has come. Stopping, finishing and faulting only mark an entry done, so
 * the list stays stable while a pass walks it. Compact drops the marked entries after the pass and
 * puts them in a pool that Start draws from.
 */
using System.Collections;

namespace Overtime.Platform.Core;

/// <summary>Identifies a running routine so its component can stop it.</summary>
public readonly record struct RoutineHandle(long Id)
{
    /// <summary>
    /// Ids start at 1, so the default handle that Start returns for an inactive owner is invalid
    /// and matches no routine.
    /// </summary>
    public bool IsValid => Id != 0;
}

/// <summary>Yield this from a routine to wait a number of game seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Timed routines: iterators that advance once per frame (yield null) or after a <see cref="WaitSeconds"/>.
/// A routine ends when it finishes, when it is stopped, or when its object goes inactive or is destroyed.
/// </summary>
public sealed class Routines
{
    private sealed class Routine
    {
        public long Id;
        public Component Owner = null!;
        public IEnumerator Body = null!;
        /// <summary>
        /// Game time from which the next step is due; 0 means the next pass.
        /// </summary>
        public double ResumeAt;
        /// <summary>
        /// Start has already stepped the body in this frame, so Advance skips it until the frame
        /// count changes.
        /// </summary>
        public long StartedFrame;
        public bool Done;
    }

    private readonly Scene _scene;
    private readonly List<Routine> _running = [];
    private readonly Stack<Routine> _pool = new();
    private long _nextId = 1;

    internal Routines(Scene scene) => _scene = scene;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _running)
            {
                if (!r.Done)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.Owner.ActiveInHierarchy || owner.IsDestroyed)
        {
            _scene.Engine.Log.Warning($"routine not started: {owner} is inactive");
            return default;
        }
        var routine = _pool.Count > 0 ? _pool.Pop() : new Routine();
        // A pooled entry gets a new id, so an old handle to its former use no longer matches.
        routine.Id = _nextId++;
        routine.Owner = owner;
        routine.Body = body;
        routine.ResumeAt = 0;
        routine.Done = false;
        routine.StartedFrame = _scene.Engine.Time.FrameCount;
        _running.Add(routine);
        // The body runs before the caller has the handle, and may already have finished when Start
        // returns.
        Step(routine);
        return new RoutineHandle(routine.Id);
    }

    public void Stop(RoutineHandle handle)
    {
        foreach (var r in _running)
        {
            if (r.Id == handle.Id)
            {
                r.Done = true;
            }
        }
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner)
            {
                r.Done = true;
            }
        }
    }

    public bool IsRunning(RoutineHandle handle)
    {
        foreach (var r in _running)
        {
            if (r.Id == handle.Id)
            {
                return !r.Done;
            }
        }
        return false;
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _running)
        {
            if (r.Owner.Owner == obj)
            {
                r.Done = true;
            }
        }
    }

    internal void Advance()
    {
        long frame = _scene.Engine.Time.FrameCount;
        double now = _scene.Engine.Time.Now;
        // Routines started during this pass wait for the next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            // A body that yields WaitSeconds(2) at time 10 gets ResumeAt 12 and is passed over
            // until Now reaches 12.
            if (r.Done || r.StartedFrame == frame || r.ResumeAt > now)
            {
                continue;
            }
            if (r.Owner.IsDestroyed || !r.Owner.Owner.ActiveInHierarchy)
            {
                r.Done = true;
                continue;
            }
            Step(r);
        }
        // Compacting only after the loop keeps the indices and the count above valid.
        Compact();
    }

    internal void Clear()
    {
        _running.Clear();
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            // An exception ends this routine alone; it is reported against the owner and the pass
            // goes on.
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            r.Done = true;
            _scene.Engine.ReportFault(r.Owner, "routine", ex);
            return;
        }
        if (!more)
        {
            r.Done = true;
            return;
        }
        // Any yielded value other than WaitSeconds, null included, resumes at the next pass.
        r.ResumeAt = r.Body.Current is WaitSeconds wait ? _scene.Engine.Time.Now + wait.Seconds : 0;
    }

    /// <summary>
    /// Slides unfinished entries forward in their order: with A, C running and B done, A, B, C
    /// becomes A, C and one slot is cut off the end. Owner and Body are cleared so the pool keeps
    /// neither alive.
    /// </summary>
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var r = _running[read];
            if (r.Done)
            {
                r.Owner = null!;
                r.Body = null!;
                _pool.Push(r);
                continue;
            }
            _running[write++] = r;
        }
        if (write < _running.Count)
        {
            _running.RemoveRange(write, _running.Count - write);
        }
    }
}

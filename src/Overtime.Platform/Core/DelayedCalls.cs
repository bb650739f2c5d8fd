
namespace Overtime.Platform.Core;

/// <summary>
/// Named operations due after a delay in game seconds. Calls cannot be withdrawn; they wait while the
/// time scale is 0 because they run against the scaled clock; they die with their scene.
/// </summary>
public sealed class DelayedCalls
{
    private struct Entry
    {
        public double Due;
        public long Sequence;
        public Component Target;
        public Action<Component> Call;
        public string Name;
    }

    private readonly Scene _scene;
    private Entry[] _heap = new Entry[64];
    private int _count;
    private long _sequence;

    internal DelayedCalls(Scene scene) => _scene = scene;

    public int PendingCount => _count;

    /// <summary>True when a pending call falls due within the given game seconds from now.</summary>
    public bool AnyDueWithin(double seconds) => _count > 0 && _heap[0].Due <= _scene.Engine.Time.Now + seconds;

    public void Schedule(Component target, string operation, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        var call = OperationResolver.Find(target.GetType(), operation);
        if (call is null)
        {
            _scene.Engine.Log.Warning($"delayed call '{operation}' is not an operation of {target}; nothing will run");
            return;
        }
        if (float.IsNaN(seconds) || seconds < 0f)
        {
            seconds = 0f;
        }
        Push(new Entry
        {
            Due = _scene.Engine.Time.Now + seconds,
            Sequence = _sequence++,
            Target = target,
            Call = call,
            Name = operation,
        });
    }

    /// <summary>Runs every call that is due now and was scheduled before this pass began.</summary>
    internal void RunDue()
    {
        double now = _scene.Engine.Time.Now;
        long limit = _sequence;
        while (_count > 0 && _heap[0].Due <= now && _heap[0].Sequence < limit)
        {
            var entry = Pop();
            if (entry.Target.IsDestroyed)
            {
                continue;
            }
            _scene.Engine.Guard(entry.Target, entry.Name, entry.Call);
        }
    }

    /// <summary>Moves the calls of components that survive a load into the next scene's queue.</summary>
    internal void TransferSurvivors(DelayedCalls into)
    {
        for (int i = 0; i < _count; i++)
        {
            var e = _heap[i];
            if (!e.Target.IsDestroyed && e.Target.Owner.SurvivesLoadsInHierarchy())
            {
                e.Sequence = into._sequence++;
                into.Push(e);
            }
        }
        Clear();
    }

    internal void Clear()
    {
        Array.Clear(_heap, 0, _count);
        _count = 0;
    }

    private void Push(Entry entry)
    {
        if (_count == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }
        int i = _count++;
        _heap[i] = entry;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (!Less(_heap[i], _heap[parent]))
            {
                break;
            }
            (_heap[i], _heap[parent]) = (_heap[parent], _heap[i]);
            i = parent;
        }
    }

    private Entry Pop()
    {
        var top = _heap[0];
        _count--;
        _heap[0] = _heap[_count];
        _heap[_count] = default;
        int i = 0;
        while (true)
        {
            int left = (2 * i) + 1;
            int right = left + 1;
            int smallest = i;
            if (left < _count && Less(_heap[left], _heap[smallest]))
            {
                smallest = left;
            }
            if (right < _count && Less(_heap[right], _heap[smallest]))
            {
                smallest = right;
            }
            if (smallest == i)
            {
                break;
            }
            (_heap[i], _heap[smallest]) = (_heap[smallest], _heap[i]);
            i = smallest;
        }
        return top;
    }

    // Equal due times run in the order they were scheduled.
    private static bool Less(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Overtime.Desktop.Painting;

/// <summary>
/// Texture ids by key, each kept while it is asked for: <see cref="Sweep"/> hands back those not asked for in
/// the last <c>keepFrames</c> frames, so what an old scene painted does not stay in memory for good.
/// </summary>
public sealed class KeptWhileUsed<TKey>
    where TKey : notnull
{
    private readonly Dictionary<TKey, Entry> _entries;
    private readonly List<TKey> _stale = [];

    public KeptWhileUsed(IEqualityComparer<TKey>? comparer = null) => _entries = new Dictionary<TKey, Entry>(comparer);

    public int Count => _entries.Count;

    /// <summary>The id kept under the key, marked as used in this frame.</summary>
    public bool TryUse(TKey key, long frame, out int id)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        if (Unsafe.IsNullRef(ref entry))
        {
            id = 0;
            return false;
        }

        entry.LastUsed = frame;
        id = entry.Id;
        return true;
    }

    public void Add(TKey key, int id, long frame) => _entries.Add(key, new Entry { Id = id, LastUsed = frame });

    /// <summary>Forgets the ids last used before <paramref name="frame"/> minus <paramref name="keepFrames"/> and passes each to <paramref name="release"/>.</summary>
    public void Sweep(long frame, int keepFrames, Action<int> release)
    {
        ArgumentNullException.ThrowIfNull(release);
        long before = frame - keepFrames;
        foreach (var (key, entry) in _entries)
        {
            if (entry.LastUsed < before)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            _entries.Remove(key, out var entry);
            release(entry.Id);
        }

        _stale.Clear();
    }

    /// <summary>Passes every id to <paramref name="release"/> and forgets them all.</summary>
    public void Clear(Action<int> release)
    {
        ArgumentNullException.ThrowIfNull(release);
        foreach (var entry in _entries.Values)
        {
            release(entry.Id);
        }

        _entries.Clear();
    }

    private struct Entry
    {
        public int Id;
        public long LastUsed;
    }
}

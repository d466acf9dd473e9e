using System.Collections;
using System.Runtime;
using System.Runtime.CompilerServices;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>
/// The registered top collectors by their root objects, held as a weak table holds them: an entry keeps neither its root nor,
/// through its collector, a sub-app's code alive.
/// </summary>
/// <remarks>
/// Unlike the runtime's weak table it closes up the places of entries that have left within its own array when it is full, so
/// that stages whose entities come and go by the thousand register their collectors without allocating. As with that table,
/// entries stand in the order they came, and a walk sees those that leave meanwhile leave but none that come: while a walk is
/// under way the table only grows.
/// </remarks>
internal sealed class CollectorTable : IEnumerable<KeyValuePair<EngineObject, IErrorCollectorWithRootObject>>
{
    private const int InitialCapacity = 16;
    private const int None = -1;

    private readonly Lock _lock = new();
    private Entry[] _entries = [];

    // The first entry of each bucket, or none.
    private int[] _buckets = [];

    // The places below this have been used, in the order their entries came; a place that is left is not used again until the
    // table closes up.
    private int _used;
    private int _count;
    private int _walks;

    /// <summary>Stores the collector under the root, in place of any other.</summary>
    public void Set(EngineObject root, IErrorCollectorWithRootObject collector)
    {
        var hash = HashOf(root);
        lock (_lock)
        {
            if (Find(root, hash) is var found and not None)
            {
                _entries[found].Handle.Dependent = collector;
                return;
            }

            if (_used == _entries.Length)
                MakeRoom();

            var place = _used++;
            ref var bucket = ref _buckets[hash % _buckets.Length];
            _entries[place] = new Entry(new DependentHandle(root, collector), hash, bucket);
            bucket = place;
            _count++;
        }
    }

    public void Remove(EngineObject root)
    {
        var hash = HashOf(root);
        lock (_lock)
        {
            if (_buckets.Length == 0)
                return;

            ref var link = ref _buckets[hash % _buckets.Length];
            while (link != None)
            {
                ref var entry = ref _entries[link];
                if (entry.Hash == hash && entry.Handle.Target == root)
                {
                    link = entry.Next;
                    entry.Handle.Dispose();
                    entry = default;
                    _count--;
                    return;
                }

                link = ref entry.Next;
            }
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            for (var place = 0; place < _used; place++)
            {
                if (_entries[place].Handle.IsAllocated)
                    _entries[place].Handle.Dispose();
            }

            // A walk under way must not meet entries that come after it began in the places of those cleared.
            Array.Clear(_entries);
            Array.Fill(_buckets, None);
            _count = 0;
            if (_walks == 0)
                _used = 0;
        }
    }

    /// <summary>Walks the entries whose roots are alive, in the order they came: one that leaves meanwhile is not met, and one
    /// that comes meanwhile is not met either.</summary>
    public IEnumerator<KeyValuePair<EngineObject, IErrorCollectorWithRootObject>> GetEnumerator() => new Walk(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static int HashOf(EngineObject root) => RuntimeHelpers.GetHashCode(root) & int.MaxValue;

    private int Find(EngineObject root, int hash)
    {
        if (_buckets.Length == 0)
            return None;

        for (var place = _buckets[hash % _buckets.Length]; place != None; place = _entries[place].Next)
        {
            if (_entries[place].Hash == hash && _entries[place].Handle.Target == root)
                return place;
        }

        return None;
    }

    // Closes up the places of entries that have left or whose root has been collected, keeping the order of the others, and
    // grows only if that leaves the table more than half full. A walk under way counts on places staying put.
    private void MakeRoom()
    {
        if (_walks == 0)
            CloseUp();

        if (_count > _entries.Length / 2 || _used == _entries.Length)
            Array.Resize(ref _entries, Math.Max(InitialCapacity, _entries.Length * 2));

        if (_buckets.Length != _entries.Length)
            _buckets = new int[_entries.Length];

        Array.Fill(_buckets, None);
        for (var place = 0; place < _used; place++)
        {
            ref var entry = ref _entries[place];
            if (!entry.Handle.IsAllocated)
                continue;

            ref var bucket = ref _buckets[entry.Hash % _buckets.Length];
            entry.Next = bucket;
            bucket = place;
        }
    }

    private void CloseUp()
    {
        var kept = 0;
        for (var place = 0; place < _used; place++)
        {
            ref var entry = ref _entries[place];
            if (!entry.Handle.IsAllocated)
                continue;

            if (entry.Handle.Target is null)
            {
                entry.Handle.Dispose();
                entry = default;
                _count--;
                continue;
            }

            if (place != kept)
                (_entries[kept], entry) = (entry, default);

            kept++;
        }

        _used = kept;
    }

    private bool TryGetLive(int place, out KeyValuePair<EngineObject, IErrorCollectorWithRootObject> live)
    {
        live = default;
        if (!_entries[place].Handle.IsAllocated)
            return false;

        var (root, collector) = _entries[place].Handle.TargetAndDependent;
        if (root is null)
            return false;

        live = new((EngineObject)root, (IErrorCollectorWithRootObject)collector!);
        return true;
    }

    /// <summary>A walk over the places that were used when it began, which keeps only its current entry alive.</summary>
    private sealed class Walk : IEnumerator<KeyValuePair<EngineObject, IErrorCollectorWithRootObject>>
    {
        private readonly CollectorTable _table;
        private readonly int _end;
        private int _place = -1;
        private bool _ended;

        public Walk(CollectorTable table)
        {
            _table = table;
            lock (table._lock)
            {
                _end = table._used;
                table._walks++;
            }
        }

        public KeyValuePair<EngineObject, IErrorCollectorWithRootObject> Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            lock (_table._lock)
            {
                while (!_ended && ++_place < _end)
                {
                    if (_table.TryGetLive(_place, out var live))
                    {
                        Current = live;
                        return true;
                    }
                }
            }

            Current = default;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            lock (_table._lock)
            {
                if (_ended)
                    return;

                _ended = true;
                _table._walks--;
            }

            Current = default;
        }
    }

    /// <summary>A root with its collector, which the root alone keeps alive, and the next entry of its bucket.</summary>
    private struct Entry(DependentHandle handle, int hash, int next)
    {
        public DependentHandle Handle = handle;
        public int Hash = hash;
        public int Next = next;
    }
}

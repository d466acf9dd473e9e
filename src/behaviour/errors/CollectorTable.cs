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
/// Unlike the runtime's weak table it gives the place of an entry that leaves to the next one that comes, so that stages whose
/// entities come and go by the thousand register their collectors without allocating. Entries whose root has been collected
/// give up their places when the table is full, before it grows.
/// </remarks>
internal sealed class CollectorTable : IEnumerable<KeyValuePair<EngineObject, IErrorCollectorWithRootObject>>
{
    private const int InitialCapacity = 16;
    private const int None = -1;

    private readonly Lock _lock = new();
    private Entry[] _entries = [];

    // The first entry of each bucket, or none.
    private int[] _buckets = [];

    // The places below this have been used; those that are free form a list through their next entry.
    private int _used;
    private int _firstFree = None;
    private int _count;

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

            var place = TakePlace();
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
                    var place = link;
                    link = entry.Next;
                    Free(place);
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

            Array.Clear(_entries);
            Array.Fill(_buckets, None);
            (_used, _firstFree, _count) = (0, None, 0);
        }
    }

    /// <summary>The entries whose roots are alive now, in a list of their own, so the table may change meanwhile.</summary>
    public IEnumerator<KeyValuePair<EngineObject, IErrorCollectorWithRootObject>> GetEnumerator()
    {
        var live = new List<KeyValuePair<EngineObject, IErrorCollectorWithRootObject>>();
        lock (_lock)
        {
            for (var place = 0; place < _used; place++)
            {
                if (!_entries[place].Handle.IsAllocated)
                    continue;

                var (root, collector) = _entries[place].Handle.TargetAndDependent;
                if (root is not null)
                    live.Add(new((EngineObject)root, (IErrorCollectorWithRootObject)collector!));
            }
        }

        return live.GetEnumerator();
    }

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

    private int TakePlace()
    {
        if (_firstFree == None && _used == _entries.Length)
            MakeRoom();

        if (_firstFree == None)
            return _used++;

        var place = _firstFree;
        _firstFree = _entries[place].Next;
        return place;
    }

    private void Free(int place)
    {
        _entries[place].Handle.Dispose();
        _entries[place] = new Entry(default, 0, _firstFree);
        _firstFree = place;
        _count--;
    }

    // Frees the places of collected roots, and grows only if that leaves the table more than half full.
    private void MakeRoom()
    {
        for (var place = 0; place < _used; place++)
        {
            if (_entries[place].Handle.IsAllocated && _entries[place].Handle.Target is null)
                Free(place);
        }

        if (_count > _entries.Length / 2 || _entries.Length == 0)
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

    /// <summary>A root with its collector, which the root alone keeps alive; or a free place, with the next free one.</summary>
    private struct Entry(DependentHandle handle, int hash, int next)
    {
        public DependentHandle Handle = handle;
        public int Hash = hash;
        public int Next = next;
    }
}

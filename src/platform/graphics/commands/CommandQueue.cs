using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>Calls with their arguments, kept in order without boxing. Its memory is reused after it is cleared.</summary>
internal sealed class CommandQueue
{
    // The kinds of arguments numbered in the order they were first recorded, the same in every queue.
    private static int _kinds;

    // The store of each kind of arguments, by its number.
    private Store?[] _stores = [];
    private readonly List<(Store Store, int Index)> _order = [];

    // The stores that hold calls, so that clearing leaves alone the many that this recording did not use.
    private readonly List<Store> _used = [];
    private byte[] _bytes = [];
    private int _usedBytes;

    /// <summary>
    /// The calls of one argument type. An abstract class rather than an interface: a queue runs stores of many types from one
    /// place, where a virtual call costs a table look-up and an interface call a search of the dispatch cache.
    /// </summary>
    private abstract class Store
    {
        public abstract void Run(int index, Gpu gpu);

        public abstract void Clear();
    }

    public int Count => _order.Count;

    public void Add<TArguments>(in TArguments arguments, Action<Gpu, TArguments> run)
    {
        var kind = Kind<TArguments>.Number;
        if (kind >= _stores.Length)
        {
            Array.Resize(ref _stores, Math.Max(kind + 1, 2 * _stores.Length));
        }

        // The slot of a kind only ever holds that kind's store.
        var store = (Store<TArguments>)(_stores[kind] ??= new Store<TArguments>());
        if (store.Calls.Count == 0)
        {
            _used.Add(store);
        }

        _order.Add((store, store.Calls.Count));
        store.Calls.Add((arguments, run));
    }

    /// <summary>A copy of the data that lasts until the queue is cleared.</summary>
    public ReadOnlyMemory<byte> Keep<T>(ReadOnlySpan<T> data)
        where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data);
        if (_usedBytes + bytes.Length > _bytes.Length)
        {
            // Earlier copies keep the old array alive for as long as they need it.
            (_bytes, _usedBytes) = (new byte[2 * (_bytes.Length + bytes.Length)], 0);
        }

        var copy = _bytes.AsMemory(_usedBytes, bytes.Length);
        bytes.CopyTo(copy.Span);
        _usedBytes += bytes.Length;
        return copy;
    }

    public void Run(int command, Gpu gpu)
    {
        var (store, index) = _order[command];
        store.Run(index, gpu);
    }

    public void Clear()
    {
        foreach (var store in CollectionsMarshal.AsSpan(_used))
        {
            store.Clear();
        }

        _used.Clear();
        _order.Clear();
        _usedBytes = 0;
    }

    /// <summary>The number of a kind of arguments: a look-up by type would hash the type on every call.</summary>
    private static class Kind<TArguments>
    {
        public static readonly int Number = Interlocked.Increment(ref _kinds) - 1;
    }

    private sealed class Store<TArguments> : Store
    {
        public List<(TArguments Arguments, Action<Gpu, TArguments> Run)> Calls { get; } = [];

        public override void Run(int index, Gpu gpu)
        {
            ref readonly var call = ref CollectionsMarshal.AsSpan(Calls)[index];
            call.Run(gpu, call.Arguments);
        }

        public override void Clear() => Calls.Clear();
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Tarnel.Rendering;

namespace Lumwick.Platform;

/// <summary>The callback that a pass gives each of its behaviours.</summary>
internal interface IBehaviourCallback
{
    static abstract void Call(SceneBehaviour behaviour);
}

/// <summary>The order in which the passes call behaviours back.</summary>
internal static class BehaviourPass
{
    /// <summary>Sorts by execution order and keeps the order of equals.</summary>
    public static void SortByExecutionOrder(List<SceneBehaviour> behaviours) =>
        StableSort.ByKey(CollectionsMarshal.AsSpan(behaviours), static behaviour => behaviour.Traits.Order);
}

/// <summary>
/// The behaviours that get one callback, by execution order and then by arrival. They may come and go while it runs.
/// </summary>
/// <remarks>
/// The callback is a type rather than a delegate, so that each pass's walk is compiled with its callback taken in: a behaviour
/// costs the walk one virtual call, not a delegate's call as well.
/// </remarks>
internal sealed class BehaviourPass<TCallback>
    where TCallback : struct, IBehaviourCallback
{
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _arrivals = [];

    // How many entries ahead of the callback the walk asks for a behaviour's memory, in lines of this size.
    private const int Ahead = 4;
    private const int CacheLine = 64;

    // The entry being called back, for the guard to know which one threw.
    private int _calling;

    public bool HasArrivals => _arrivals.Count > 0;

    public void Add(SceneBehaviour behaviour) => _arrivals.Add(new(behaviour, behaviour.Epoch));

    public void Run()
    {
        if (HasArrivals)
        {
            _entries.AddRange(_arrivals);
            _arrivals.Clear();
            StableSort.ByKey(CollectionsMarshal.AsSpan(_entries), static entry => entry.Behaviour.Traits.Order);
        }

        // The walk goes on past a behaviour that throws. It is guarded as a whole, which costs less than a guard for each
        // callback. A callback may run the pass again, within this run, and the entry it calls back is this run's again.
        var outer = _calling;
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (var next = 0; next < entries.Length;)
            next = RunFrom(entries, next);

        _calling = outer;
    }

    /// <summary>Calls back from an index to the end, or up to the one that throws; the index to go on from.</summary>
    private int RunFrom(ReadOnlySpan<Entry> entries, int from)
    {
        try
        {
            Walk(entries, from);
            return entries.Length;
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure, entries[_calling].Behaviour);
            return _calling + 1;
        }
    }

    /// <remarks>
    /// Apart from the guard, whose handler reads what the walk works with: the walk keeps it in registers rather than in
    /// memory, read back after every callback. The guard learns which entry threw from a field rather than from the loop's
    /// counter, for the same reason.
    /// </remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Walk(ReadOnlySpan<Entry> entries, int from)
    {
        for (var index = from; index < entries.Length; index++)
        {
            _calling = index;
            if (index + Ahead < entries.Length)
                Prefetch(entries[index + Ahead].Behaviour);

            var entry = entries[index];
            if (!entry.IsOutdated)
                TCallback.Call(entry.Behaviour);
        }
    }

    /// <summary>
    /// Asks the processor for the first lines of a behaviour that the walk comes to soon: the walk reads the first, and the
    /// callback mostly those that follow. Behaviours lie apart in memory, and their walk would otherwise wait on each.
    /// </summary>
    /// <remarks>Only a hint: an object that the collector has moved since costs no more than the hint.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(SceneBehaviour behaviour)
    {
        if (!Sse.IsSupported)
            return;

        var start = (byte*)Unsafe.As<SceneBehaviour, nint>(ref behaviour);
        Sse.Prefetch0(start);
        Sse.Prefetch0(start + CacheLine);
        Sse.Prefetch0(start + 2 * CacheLine);
        Sse.Prefetch0(start + 3 * CacheLine);
    }

    public void RunOnce()
    {
        Run();
        _entries.Clear();
    }

    public void Prune()
    {
        _entries.RemoveAll(static entry => entry.IsOutdated);
        _arrivals.RemoveAll(static entry => entry.IsOutdated);
    }

    private readonly record struct Entry(SceneBehaviour Behaviour, int Epoch)
    {
        public bool IsOutdated => Behaviour.Epoch != Epoch;
    }
}

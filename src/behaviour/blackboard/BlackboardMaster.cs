using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Finds blackboards by id. A blackboard joins at its full initialisation and leaves when it is disposed.</summary>
public static class BlackboardMaster
{
    // Most ids are random, one for each spawned copy, and have one holder: the later holders of a shared id wait in a list.
    private static readonly Dictionary<string, BlackboardInfo> FirstHolders = [];
    private static readonly Dictionary<string, List<BlackboardInfo>> LaterHolders = [];

    /// <summary>Counts the clearings of the registry.</summary>
    internal static int Generation { get; private set; }

    static BlackboardMaster()
    {
        Engine.Quitting += Cleanup;
        Engine.Stopped += Cleanup;
    }

    /// <summary>A taken id is shared only if both the newcomer and the first holder allow it.</summary>
    public static void Register(Blackboard blackboard, bool allowDuplicateId)
    {
        ArgumentNullException.ThrowIfNull(blackboard);
        if (string.IsNullOrEmpty(blackboard.Id))
            throw new ArgumentNullException("blakcboard.Id");

        var id = blackboard.Id;
        if (!FirstHolders.TryGetValue(id, out var first))
        {
            FirstHolders.Add(id, new BlackboardInfo(blackboard, allowDuplicateId));
            return;
        }

        if (first.Blackboard == blackboard || IndexAmongLater(id, blackboard) >= 0)
            return;

        if (!(first.AllowDuplicatedId && allowDuplicateId))
            throw new ArgumentException($"duplicated id:{blackboard.Id}");

        if (!LaterHolders.TryGetValue(id, out var later))
            LaterHolders.Add(id, later = new(capacity: 1));

        later.Add(new BlackboardInfo(blackboard, allowDuplicateId));
    }

    public static void Unregister(Blackboard? blackboard)
    {
        if (blackboard?.Id is not { } id || !FirstHolders.TryGetValue(id, out var first))
            return;

        var later = LaterHolders.GetValueOrDefault(id);
        for (var i = (later?.Count ?? 0) - 1; i >= 0; i--)
        {
            if (later![i].Blackboard == blackboard)
                later.RemoveAt(i);
        }

        if (first.Blackboard == blackboard)
            Promote(id, later);
        else if (later is { Count: 0 })
            LaterHolders.Remove(id);
    }

    /// <summary>The first blackboard registered under the id.</summary>
    public static Blackboard? Get(string? id) =>
        id is not null && FirstHolders.TryGetValue(id, out var first) ? first.Blackboard : null;

    public static Blackboard[] GetAll(string? id)
    {
        if (id is null || !FirstHolders.TryGetValue(id, out var first))
            return [];

        return LaterHolders.TryGetValue(id, out var later)
            ? [first.Blackboard, .. later.Select(holder => holder.Blackboard)]
            : [first.Blackboard];
    }

    /// <summary>Forgets the ids that no blackboard holds any longer. Every removal already does.</summary>
    public static void PurgeEmptyList()
    {
        foreach (var (id, later) in LaterHolders)
        {
            if (later.Count == 0)
                LaterHolders.Remove(id);
        }
    }

    public static void Cleanup()
    {
        Generation++;
        FirstHolders.Clear();
        LaterHolders.Clear();
    }

    /// <summary>Lets go of the blackboards under an id that have outlived their root object without being disposed.</summary>
    internal static void UnregisterOrphans(string id)
    {
        if (!FirstHolders.TryGetValue(id, out var first))
            return;

        var later = LaterHolders.GetValueOrDefault(id);
        later?.RemoveAll(holder => IsOrphan(holder.Blackboard));
        if (IsOrphan(first.Blackboard))
            Promote(id, later);
        else if (later is { Count: 0 })
            LaterHolders.Remove(id);
    }

    /// <summary>Whether a blackboard has lost both its root object and its place here, so that its id may be another's.</summary>
    internal static bool IsAbandoned(Blackboard blackboard) =>
        IsOrphan(blackboard)
        && !(FirstHolders.TryGetValue(blackboard.Id, out var first) && first.Blackboard == blackboard)
        && IndexAmongLater(blackboard.Id, blackboard) < 0;

    private static bool IsOrphan(Blackboard blackboard) => blackboard.RootObject is { IsDestroyed: true };

    private static int IndexAmongLater(string id, Blackboard blackboard)
    {
        if (!LaterHolders.TryGetValue(id, out var later))
            return -1;

        for (var i = 0; i < later.Count; i++)
        {
            if (later[i].Blackboard == blackboard)
                return i;
        }

        return -1;
    }

    /// <summary>The first holder has gone: the next one takes its place, or the id is free.</summary>
    private static void Promote(string id, List<BlackboardInfo>? later)
    {
        if (later is not { Count: > 0 })
        {
            FirstHolders.Remove(id);
            LaterHolders.Remove(id);
            return;
        }

        FirstHolders[id] = later[0];
        later.RemoveAt(0);
        if (later.Count == 0)
            LaterHolders.Remove(id);
    }

    private readonly record struct BlackboardInfo(Blackboard Blackboard, bool AllowDuplicatedId);
}

using System.Runtime.InteropServices;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Finds blackboards by id. A blackboard joins at its full initialisation and leaves when it is disposed.</summary>
public static class BlackboardMaster
{
    private static readonly Dictionary<string, List<BlackboardInfo>> Registry = [];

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

        if (!Registry.TryGetValue(blackboard.Id, out var holders))
            Registry[blackboard.Id] = holders = new(capacity: 1);

        if (holders.Exists(holder => holder.Blackboard == blackboard))
            return;

        if (holders is [var first, ..] && !(first.AllowDuplicatedId && allowDuplicateId))
            throw new ArgumentException($"duplicated id:{blackboard.Id}");

        holders.Add(new BlackboardInfo(blackboard, allowDuplicateId));
    }

    public static void Unregister(Blackboard? blackboard)
    {
        if (blackboard?.Id is not { } id || HoldersOf(id) is not { } holders)
            return;

        for (var i = holders.Count - 1; i >= 0; i--)
        {
            if (holders[i].Blackboard == blackboard)
                holders.RemoveAt(i);
        }

        // Most ids are random, one for each spawned copy, and never come back.
        if (holders.Count == 0)
            Registry.Remove(id);
    }

    /// <summary>The first blackboard registered under the id.</summary>
    public static Blackboard? Get(string? id) => HoldersOf(id) is [var first, ..] ? first.Blackboard : null;

    public static Blackboard[] GetAll(string? id) => HoldersOf(id)?.Select(holder => holder.Blackboard).ToArray() ?? [];

    /// <summary>Forgets the ids that no blackboard holds any longer.</summary>
    public static void PurgeEmptyList()
    {
        foreach (var (id, holders) in Registry)
        {
            if (holders.Count == 0)
                Registry.Remove(id);
        }
    }

    public static void Cleanup() => Registry.Clear();

    /// <summary>Lets go of the blackboards under an id that have outlived their root object without being disposed.</summary>
    internal static void UnregisterOrphans(string id) => HoldersOf(id)?.RemoveAll(holder => IsOrphan(holder.Blackboard));

    /// <summary>Whether a blackboard has lost both its root object and its place here, so that its id may be another's.</summary>
    internal static bool IsAbandoned(Blackboard blackboard)
    {
        if (!IsOrphan(blackboard))
            return false;

        foreach (var holder in CollectionsMarshal.AsSpan(HoldersOf(blackboard.Id)))
        {
            if (holder.Blackboard == blackboard)
                return false;
        }

        return true;
    }

    private static bool IsOrphan(Blackboard blackboard) => blackboard.RootObject is { IsDestroyed: true };

    private static List<BlackboardInfo>? HoldersOf(string? id) => id is null ? null : Registry.GetValueOrDefault(id);

    private readonly record struct BlackboardInfo(Blackboard Blackboard, bool AllowDuplicatedId);
}

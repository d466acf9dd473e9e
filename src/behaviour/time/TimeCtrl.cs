/*
 * Keeps time groups in one static table, which is emptied when the engine stops. GetWatch finds
 * the group first and then lets it find the watch, with createIfNull governing both steps.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Finds time groups and their watches by name, ignoring case.</summary>
public static class TimeCtrl
{
    private static readonly Dictionary<string, TimeGroup> Groups = new(StringComparer.OrdinalIgnoreCase);

    static TimeCtrl() => Engine.Stopped += Groups.Clear;

    public static TimeGroup? GetGroup(string groupName, bool createIfNull)
    {
        if (string.IsNullOrEmpty(groupName))
            throw new ArgumentNullException(nameof(groupName));

        // A miss leaves group null, which is what the caller gets unless it asked for creation.
        if (!Groups.TryGetValue(groupName, out var group) && createIfNull)
            Groups[groupName] = group = new TimeGroup(groupName);

        return group;
    }

    /// <summary>Forgets a group together with its watches.</summary>
    public static void ClearGroup(string? groupName)
    {
        // Whoever still holds the group can go on using it, but a later GetGroup no longer finds
        // it.
        if (!string.IsNullOrEmpty(groupName))
            Groups.Remove(groupName);
    }

    public static TimeWatch? GetWatch(string groupName, string? watchName, bool createIfNull) =>
        GetGroup(groupName, createIfNull)?.GetWatch(watchName, createIfNull);
}

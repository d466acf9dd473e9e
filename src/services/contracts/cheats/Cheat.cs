/*
 * Passes calls about debug options on to the provider held in one slot, which SetCheatProvider
 * fills; no groups or entries are kept here. The calls read the slot through Ready, and when that
 * gives null they do nothing and answer null or false. Entries added without a group go to
 * DEFAULT_GROUP_NAME, while AddCheatGroup first fetches its group and then fills it.
 */
namespace JQV;

/// <summary>Debug options: named entries in groups, which the debug panel shows and automated tests press by name.</summary>
public static partial class Cheat
{
    public const string DEFAULT_GROUP_NAME = "Default";

    /// <summary>The group of the system's own options.</summary>
    public const string SystemGroupName = "ORVU";

    internal static readonly ServiceModule Module = new(nameof(Cheat));

    private static readonly ServiceSlot<ICheatProvider> Provider = Module.Slot<ICheatProvider>("_provider");

    public static bool IsShown => Provider.Ready?.IsShown ?? false;

    public static void SetCheatProvider(ICheatProvider provider) => Provider.Value = provider;

    public static void Show() => Provider.Ready?.Show();

    public static void Hide() => Provider.Ready?.Hide();

    /// <summary>
    /// Left at its default, autoCreateGroup makes this a request to create the group too; pass
    /// false to only look. Null also comes back when no provider is ready.
    /// </summary>
    public static ICheatGroup? GetGroup(string groupName, bool autoCreateGroup = true) =>
        Provider.Ready?.GetGroup(groupName, autoCreateGroup);

    public static ICheatGroup? GetGroup(string tabName, string groupName, bool autoCreateGroup = true) =>
        Provider.Ready?.GetGroup(tabName, groupName, autoCreateGroup);

    public static void RemoveGroup(string groupName) => Provider.Ready?.RemoveGroup(groupName);

    public static void RemoveGroup(string tabName, string groupName) => Provider.Ready?.RemoveGroup(tabName, groupName);

    public static void RemoveGroup(ICheatGroup group) => Provider.Ready?.RemoveGroup(group);

    public static void AddCheat(Entry entry) => Provider.Ready?.AddCheat(DEFAULT_GROUP_NAME, entry);

    public static void AddCheats(IEnumerable<Entry> entries) => Provider.Ready?.AddCheats(DEFAULT_GROUP_NAME, entries);

    public static void RemoveCheat(Entry entry) => Provider.Ready?.RemoveCheat(entry);

    public static void RemoveCheats(IEnumerable<Entry> entries) => Provider.Ready?.RemoveCheats(entries);

    /// <summary>
    /// GetGroup is called with autoCreateGroup at its default of true, so the group need not exist
    /// yet. If it gives null, the entries are dropped without being enumerated.
    /// </summary>
    public static void AddCheatGroup(string groupName, IEnumerable<Entry> entries) => GetGroup(groupName)?.AddCheats(entries);

    public static void RemoveCheatGroup(string name) => RemoveGroup(name);

    public static void Clear() => Provider.Ready?.Clear();

    /// <summary>Presses a button entry; false when there is none of that name.</summary>
    public static bool Invoke(string groupName, string name) => Provider.Ready?.Invoke(groupName, name) ?? false;

    /// <summary>
    /// False also stands for a missing provider, so it does not tell why nothing was set.
    /// </summary>
    public static bool SetValue(string groupName, string name, object? val) =>
        Provider.Ready?.SetValue(groupName, name, val) ?? false;
}

/*
 * Finds, creates and removes groups by tab and name, and passes entries on to them. Adding goes
 * through GetGroup, which tries Find and then CreateGroup, while Invoke and SetValue use Find
 * alone and give false for an unknown group. TabFor is applied both when a group is listed and
 * when it is looked for, so a provider without tabs finds its groups under any tab name.
 */
namespace JQV.Impl.Cheats;

/// <summary>The list of groups behind a provider. A group that is asked for is always created.</summary>
/// <param name="internalGroup">The group that <see cref="Clear"/> keeps.</param>
public abstract class CheatProviderBase(string? internalGroup) : Cheat.ICheatProvider
{
    public const string DEFAULT_TAB_NAME = "Options";

    private readonly List<(string Tab, Cheat.ICheatGroup Group)> _groups = [];

    public virtual bool IsShown => false;

    public virtual void Show()
    {
    }

    public virtual void Hide()
    {
    }

    public Cheat.ICheatGroup GetGroup(string groupName, bool autoCreate = true) => GetGroup(DEFAULT_TAB_NAME, groupName);

    public Cheat.ICheatGroup GetGroup(string tabName, string groupName, bool autoCreate = true)
    {
        if (Find(tabName, groupName) is { } existing)
            return existing;

        var tab = TabFor(tabName);
        // With no group on the tab, FindLast gives a default pair, whose null Group makes the
        // index 0.
        var sortIndex = _groups.FindLast(listed => listed.Tab == tab).Group?.SortIndex ?? 0;
        // The empty group is not listed, so the next request asks CreateGroup again.
        if (CreateGroup(tab, groupName, sortIndex) is not { } group)
            return new EmptyCheatGroup();

        _groups.Add((tab, group));
        return group;
    }

    public void RemoveGroup(string groupName) => RemoveGroup(DEFAULT_TAB_NAME, groupName);

    public void RemoveGroup(string tabName, string groupName)
    {
        if (Find(tabName, groupName) is { } group)
            RemoveGroup(group);
    }

    public void RemoveGroup(Cheat.ICheatGroup group)
    {
        // A group that is not listed here is left uncleared.
        if (_groups.RemoveAll(listed => listed.Group == group) > 0)
            group.Clear();
    }

    public void AddCheats(string groupName, IEnumerable<Cheat.Entry> entries, bool autoCreateGroup = true) =>
        GetGroup(groupName).AddCheats(entries);

    public void AddCheat(string groupName, Cheat.Entry entry, bool autoCreateGroup = true) => GetGroup(groupName).AddCheat(entry);

    public void RemoveCheats(string groupName) => GetGroup(groupName).Clear();

    public void RemoveCheat(Cheat.Entry entry) => _groups.ForEach(listed => listed.Group.RemoveCheat(entry));

    public void RemoveCheats(IEnumerable<Cheat.Entry> entries)
    {
        // Enumerated once, so that a lazy sequence gives the same entries to each group.
        var snapshot = entries.ToArray();
        _groups.ForEach(listed => listed.Group.RemoveCheats(snapshot));
    }

    public void Clear()
    {
        // FindAll gives a list of its own, so RemoveGroup can shorten _groups during the loop. The
        // kept group is known by name alone, whatever its tab.
        foreach (var (_, group) in _groups.FindAll(listed => listed.Group.Name != internalGroup))
            RemoveGroup(group);
    }

    public bool Invoke(string groupName, string name) => Find(DEFAULT_TAB_NAME, groupName)?.Invoke(name) ?? false;

    public bool SetValue(string groupName, string name, object? val) =>
        Find(DEFAULT_TAB_NAME, groupName)?.SetValue(name, val) ?? false;

    /// <summary>A provider without tabs takes every tab for the default one.</summary>
    protected virtual string TabFor(string tabName) => DEFAULT_TAB_NAME;

    /// <param name="sortIndex">That of the newest group on the same tab.</param>
    /// <returns>Null while the provider keeps no options.</returns>
    protected abstract Cheat.ICheatGroup? CreateGroup(string tab, string name, int sortIndex);

    /// <summary>
    /// Group names must match in case, unlike entry names. No match gives a default pair, and so
    /// null.
    /// </summary>
    private Cheat.ICheatGroup? Find(string tabName, string groupName) =>
        _groups.Find(listed => listed.Tab == TabFor(tabName) && listed.Group.Name == groupName).Group;
}

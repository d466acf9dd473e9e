namespace JQV.Impl.Cheats;

/// <summary>A group that is one section of a tab of the debug panel. Groups that name the same tab share it.</summary>
public sealed class CheatPanelCheatGroup(CheatPanel panel, string tab, string name) : CheatGroupBase(name)
{
    private readonly List<(Cheat.Entry Entry, OptionDefinition Option)> _options = [];

    public string Tab => tab;

    /// <summary>The place of the group's tab among the others. The panel's own options tab does not move.</summary>
    public override int SortIndex
    {
        get;
        set
        {
            if (!HasOwnTab || value == field)
                return;

            field = value;
            panel.FindOptions(tab)?.SortIndex = value;
        }
    }

    private bool HasOwnTab => !string.IsNullOrWhiteSpace(tab) && tab != CheatProviderBase.DEFAULT_TAB_NAME;

    private CustomOptionsService Service => HasOwnTab ? panel.OptionsOf(tab, SortIndex) : panel.Options;

    /// <summary>The panel shows options in the order of their adding, whatever the index.</summary>
    public override void InsertCheat(Cheat.Entry entry, int index)
    {
        var option = entry.ToOption(Name);
        base.InsertCheat(entry, Count);
        _options.Add((entry, option));
        Service.Add(option);
        if (entry.UIPinned)
            panel.Pinned.Add(option);
    }

    public override void RemoveCheat(Cheat.Entry entry)
    {
        base.RemoveCheat(entry);
        if (_options.FindIndex(listed => listed.Entry == entry) is not (>= 0 and var index))
            return;

        Withdraw(_options[index].Option);
        _options.RemoveAt(index);
    }

    public override void Clear()
    {
        base.Clear();
        _options.ForEach(listed => Withdraw(listed.Option));
        _options.Clear();
    }

    // A pin that stayed would keep a dead button on the screen, and its sub-app from unloading.
    private void Withdraw(OptionDefinition option)
    {
        Service.Remove(option);
        panel.Pinned.Remove(option);
    }
}

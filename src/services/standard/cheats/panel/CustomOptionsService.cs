namespace JQV.Impl.Cheats;

/// <summary>A list of options that a view follows: those of one tab, or the pinned ones. It exists without the view.</summary>
public sealed class CustomOptionsService(string title, int sortIndex = 0)
{
    private readonly List<OptionDefinition> _options = [];

    /// <summary>Raised with an option, and whether it was added or removed.</summary>
    public event Action<OptionDefinition, bool>? OptionsUpdated;

    public string Title => title;

    /// <summary>Tabs are listed in rising order of this.</summary>
    public int SortIndex { get; set; } = sortIndex;

    public IReadOnlyList<OptionDefinition> Options => _options;

    public bool Contains(OptionDefinition option) => _options.Contains(option);

    public void Add(OptionDefinition option)
    {
        if (Contains(option))
            return;

        _options.Add(option);
        OptionsUpdated?.Invoke(option, true);
    }

    public void Remove(OptionDefinition option)
    {
        if (_options.Remove(option))
            OptionsUpdated?.Invoke(option, false);
    }

    public void Clear()
    {
        while (_options is [.., var last])
            Remove(last);
    }
}

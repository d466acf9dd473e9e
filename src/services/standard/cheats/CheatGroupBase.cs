namespace JQV.Impl.Cheats;

/// <summary>The entries of a group, which can be pressed and set by name, in any case of letters.</summary>
public abstract class CheatGroupBase(string name) : Cheat.ICheatGroup
{
    private readonly List<Cheat.Entry> _entries = [];

    public virtual int SortIndex { get; set; }

    public string Name => name;

    protected int Count => _entries.Count;

    public void AddCheats(IEnumerable<Cheat.Entry> entries)
    {
        foreach (var entry in entries)
            AddCheat(entry);
    }

    public void AddCheat(Cheat.Entry entry) => InsertCheat(entry, Count);

    public virtual void InsertCheat(Cheat.Entry entry, int index) => _entries.Insert(index, entry);

    public void RemoveCheats(IEnumerable<Cheat.Entry> entries)
    {
        foreach (var entry in _entries.FindAll(entries.ToHashSet().Contains))
            RemoveCheat(entry);
    }

    public virtual void RemoveCheat(Cheat.Entry entry) => _entries.Remove(entry);

    public virtual void Clear() => _entries.Clear();

    /// <summary>A failure of the button's action is logged, and gives false.</summary>
    public bool Invoke(string name)
    {
        if (Find(name) is not { Type: Cheat.EntryType.Button } button)
            return false;

        try
        {
            (button.Functions.GetValueOrDefault(Cheat.Entry.Function.ClickEvent) as Action)?.Invoke();
            return true;
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
            return false;
        }
    }

    /// <summary>Sets a switch, an integer or a text from a value of its own type. The result is always false.</summary>
    public bool SetValue(string name, object? val)
    {
        switch (Find(name))
        {
            case { Type: Cheat.EntryType.Bool } entry when val is bool on:
                entry.Assign(on);
                break;
            case { Type: Cheat.EntryType.Integer } entry when val is not null && ReflectionUtil.IsNumber(val.GetType()):
                entry.Assign((int)val);
                break;
            case { Type: Cheat.EntryType.String } entry:
                entry.Assign((string?)val);
                break;
        }

        return false;
    }

    private Cheat.Entry? Find(string name) => _entries.Find(entry => entry.Name.Equals(name, StringComparison.OrdinalIgnoreCase));
}

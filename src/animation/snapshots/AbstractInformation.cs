namespace Lumwick.Orvu.InformationSave;

/// <summary>
/// Keeps named records of one aspect of its node's state: captures into them and restores from them. The first record of a
/// name shadows any later one.
/// </summary>
public abstract class AbstractInformation<T> : CustomEditorBase where T : InformationBase, new()
{
    [Authored]
    private List<T> _list = [];

    public IReadOnlyList<T> List => _list;

    public override void Draw()
    {
    }

    /// <summary>Appends a record named <see cref="InformationBase.DefaultName"/> that holds the current state.</summary>
    public virtual void Add()
    {
        var record = new T();
        _list.Add(record);
        try
        {
            Save(_list.Count - 1);
        }
        catch
        {
            _list.RemoveAt(_list.Count - 1);
            throw;
        }
    }

    /// <summary>Captures the node's state into the record at the index.</summary>
    public abstract void Save(int index);

    /// <summary>Restores the record at the index onto the node.</summary>
    public abstract void Switch(int index);

    public virtual void Delete(int index)
    {
        At(index);
        _list.RemoveAt(index);
    }

    /// <summary>Restores the first record of that name; without one, nothing happens.</summary>
    public virtual void Set(string desc)
    {
        if (IndexOf(desc) is var index and >= 0)
            Switch(index);
    }

    /// <summary>Captures into the first record of that name; without one, nothing happens and no record is made.</summary>
    public virtual void Save(string desc)
    {
        if (IndexOf(desc) is var index and >= 0)
            Save(index);
    }

    /// <summary>The first record of that name, if any.</summary>
    public T? Find(string desc) => IndexOf(desc) is var index and >= 0 ? _list[index] : null;

    /// <summary>The first record of that name; there must be one.</summary>
    public T Read(string desc) =>
        Find(desc)
            ?? throw new KeyNotFoundException($"The {GetType().Name} snapshot of \"{Node.Path}\" has no record \"{desc}\".");

    /// <summary>The record at the index; an index outside the list is the caller's error, and changes nothing.</summary>
    protected T At(int index) =>
        index >= 0 && index < _list.Count
            ? _list[index]
            : throw new ArgumentOutOfRangeException(
                nameof(index), index, $"The {GetType().Name} snapshot of \"{Node.Path}\" has {_list.Count} records.");

    private int IndexOf(string desc) => _list.FindIndex(record => string.Equals(record.desc, desc, StringComparison.Ordinal));
}

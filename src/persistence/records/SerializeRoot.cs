namespace Tidewrack;

/// <summary>A record at the top of a save tree. Until it has a serializer, nothing in the tree is stored.</summary>
public abstract class SerializeRoot : SavableRecord, ISerializeRoot
{
    private protected SerializeRoot()
    {
    }

    public Serializer? Serializer { get; set; }

    public void SetSerializer(Serializer? serializer) => Serializer = serializer;
}

/// <summary>The base class of a root record.</summary>
/// <typeparam name="TSelf">The deriving class.</typeparam>
public abstract class SerializeRoot<TSelf> : SerializeRoot, ISavable<TSelf>, IChangeSource
    where TSelf : SerializeRoot<TSelf>
{
    // Set by the first record that passes one: the records of the type that pass the same share it.
    private static RecordFields<TSelf>? _fields;
    private static bool _declaresMembers;

    private PropertyChangeHandlers<TSelf> _handlers;

    protected SerializeRoot()
    {
    }

    /// <param name="fields">The fields that hold the record's members, described once for the type.</param>
    protected SerializeRoot(RecordFields<TSelf> fields) => RecordFields<TSelf>.Take(ref _fields, fields, this);

    public event PropertyChangeEventHandler<TSelf>? PropertyChanged
    {
        add => _handlers.Add(value);
        remove => _handlers.Remove(value);
    }

    void IChangeSource.AddListener(IChangeListener listener) => _handlers.Add(listener);

    void IChangeSource.RemoveListener(IChangeListener listener) => _handlers.Remove(listener);

    private protected sealed override RecordFields? DescribedFields => RecordFields<TSelf>.Of(this, _fields);

    private protected sealed override bool TypeDeclaresMembers { get => _declaresMembers; set => _declaresMembers = value; }

    private protected sealed override void SaveSelf(Serializer serializer) => serializer.FreshSaveByPolicy((TSelf)this);

    private protected sealed override void RaisePropertyChanged(string propName) => _handlers.Raise((TSelf)this, propName);
}

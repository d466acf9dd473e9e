namespace Tidewrack;

/// <summary>
/// A member of a <see cref="SavableRecord"/> that is a node of the save tree itself. Making one, in the record's
/// constructor, is all it takes to have it linked, watched, saved and read.
/// </summary>
public abstract class RecordMember
{
    /// <remarks>
    /// A derived member gives its <see cref="Rank"/> from a field initializer, which runs before this constructor declares the
    /// member to its owner. The rank lies in the derived class, beside its other small fields, so that no member is larger for
    /// it.
    /// </remarks>
    private protected RecordMember(SavableRecord owner, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Owner = owner;
        Name = name;
        owner.Declare(this);
    }

    internal enum SaveRank : byte
    {
        Collection,
        Record,
        Inline,
    }

    public string Name { get; }

    /// <summary>Whether the member lies under a path of its own rather than inside its record's data.</summary>
    public bool SaveSeparately => Rank != SaveRank.Inline;

    internal abstract SaveRank Rank { get; }

    /// <summary>The member that comes after this one in its record.</summary>
    internal RecordMember? NextMember;

    internal virtual bool StoresAnythingApart => SaveSeparately;

    private protected SavableRecord Owner { get; }

    private protected static SaveRank RankOf(bool saveSeparately, SaveRank apart) => saveSeparately ? apart : SaveRank.Inline;

    internal abstract void SetDirty(bool dirty);

    internal abstract void Save(Serializer serializer, SerializeContext ctx);

    internal abstract void Read(Serializer serializer, SerializeContext ctx);
}

/// <summary>A member that holds another record.</summary>
public sealed class RecordMember<T>(SavableRecord owner, string name, bool saveSeparately = false)
    : RecordMember(owner, name), IChangeListener
    where T : class, ISavable
{
    private readonly SaveRank _rank = RankOf(saveSeparately, SaveRank.Record);

    /// <summary>The value as an encoder reads and writes it: nothing is linked, reported or saved.</summary>
    public T? Stored { get; set; }

    /// <summary>
    /// The value for the record's property. A value that came from storage is linked when it is first asked for.
    /// </summary>
    public T? Value
    {
        get
        {
            if (Stored is { SvParent: null } unlinked)
                Watch(unlinked);

            return Stored;
        }
        set
        {
            var old = Stored;
            if (EqualityComparer<T?>.Default.Equals(old, value))
                return;

            if (old is not null)
                Unwatch(old);

            Stored = value;
            if (value is not null)
                Watch(value);

            if (StoresAnythingApart || old is SavableRecord { StoresAnythingApart: true })
                StoreReplacement(old, value);

            if (SaveSeparately)
                Owner.ReportChange(Name);
            else
                Owner.OnPropertyChanged(value, Name);
        }
    }

    internal override SaveRank Rank => _rank;

    internal override bool StoresAnythingApart => SaveSeparately || Stored is SavableRecord { StoresAnythingApart: true };

    internal override void SetDirty(bool dirty)
    {
        // An inline record is written with its owner, but what it stores apart is written only when dirty.
        if (SaveSeparately)
            Stored?.SetDirty(dirty, recursively: true);
        else
            (Stored as SavableRecord)?.SetDirtyApart(dirty);
    }

    internal override void Save(Serializer serializer, SerializeContext ctx) => Save(Stored, serializer, ctx);

    internal override void Read(Serializer serializer, SerializeContext ctx)
    {
        if (SaveSeparately)
            Stored = serializer.ReadObject<T>(ctx, Name, PathBuilder.Type.Property);
        else
            SvHelper.PropertyAfterDeserialize(Stored, serializer, ctx, Name);
    }

    private void Save(T? value, Serializer serializer, SerializeContext ctx)
    {
        if (SaveSeparately)
            SvHelper.TrySaveSeperatedProperty(Owner, serializer, ctx, Name, value, typeof(T));
        else
            SvHelper.PropertyAfterSerialize(value, serializer, ctx, Name);
    }

    /// <summary>Deletes before it saves, or the items of the old value's collections would be read as the new value's.</summary>
    private void StoreReplacement(T? old, T? value)
    {
        if (SvHelper.GetSerializer(Owner) is not { } serializer)
            return;

        serializer.FreshActionByPolicy(Owner, ctx =>
        {
            if (old is not null)
                serializer.DeleteObject(ctx, Name, PathBuilder.Type.Property);

            if (value is null)
                return;

            value.SetDirty(true, recursively: true);
            Save(value, serializer, ctx);
        });
    }

    private void Watch(T value)
    {
        value.SvId = Name;
        SvHelper.SetChild(Owner, value);

        // A value that another record took and let go again comes back here still subscribed. This library's records take
        // the member itself as their listener, any other value a handler.
        if (value is IChangeSource source)
        {
            source.RemoveListener(this);
            source.AddListener(this);
        }
        else if (value is ISvPropertyChanged<T> reporter)
        {
            reporter.PropertyChanged -= OnChildChanged;
            reporter.PropertyChanged += OnChildChanged;
        }
    }

    private void Unwatch(T value)
    {
        SvHelper.ReleaseChild(Owner, value);
        if (value is IChangeSource source)
            source.RemoveListener(this);
        else
            (value as ISvPropertyChanged<T>)?.PropertyChanged -= OnChildChanged;
    }

    void IChangeListener.OnChanged(object sender, string propertyName) => OnChildChanged((T)sender, propertyName);

    private void OnChildChanged(T child, string propertyName)
    {
        if (string.IsNullOrEmpty(child.SvId))
            return;

        if (!SaveSeparately)
        {
            Owner.OnPropertyChanged(child, Name);
            return;
        }

        SvHelper.TrySave(Owner, Name, child, typeof(T), storedApart: true);
        Owner.ReportChange(Name);
    }
}

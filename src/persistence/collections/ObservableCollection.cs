namespace Tidewrack;

/// <summary>
/// A collection member of a record, as a node of the save tree. Stored separately, it writes its own changes under its own
/// path. Stored inline, it tells its owner, whose data holds it. It serves one thread at a time.
/// </summary>
public abstract class ObservableCollection(string svid, bool saveSeparately) : ISavable
{
    /// <summary>The name of the owner's member. It never changes.</summary>
    public string SvId { get; } = string.IsNullOrEmpty(svid) ? throw new ArgumentNullException(nameof(svid)) : svid;

    public ISavable? SvParent { get; protected set; }

    public bool SaveSeparately { get; } = saveSeparately;

    /// <summary>Whether the collection has changed since the last save of its owner.</summary>
    public bool IsDirty { get; private set; } = true;

    string? ISavable.SvId
    {
        get => SvId;
        set { }
    }

    /// <summary>The container that the collection wraps, if it wraps one.</summary>
    internal virtual object? SourceObject => null;

    public void SetParent(ISavable? parent) => SvParent = parent;

    public virtual void SetDirty(bool dirty, bool recursively) => IsDirty = dirty;

    public abstract void Invalidate(bool recursively);

    public virtual void BeforeSerialize(Serializer serializer)
    {
    }

    public virtual void AfterSerialize(Serializer serializer, SerializeContext ctx)
    {
    }

    public virtual void AfterDeserialize(Serializer serializer, SerializeContext ctx)
    {
    }

    /// <summary>Takes part in the save of the owner, whose path the context is at. A clean collection writes nothing.</summary>
    public void TrySave(Serializer? serializer, SerializeContext ctx)
    {
        if (SvParent is null || !IsDirty)
            return;

        serializer ??= SvHelper.GetSerializer(SvParent);
        if (serializer is null)
            return;

        if (SaveSeparately)
        {
            using var segment = ctx.Path.UsePush(SvId, PathBuilder.Type.Property);
            TrySaveSeparatelyByEvent(serializer, ctx);
        }

        IsDirty = false;
    }

    /// <summary>
    /// Deletes all that is stored under the collection: in the running action, or by policy when there is none.
    /// </summary>
    protected internal void ClearCollection(Serializer serializer, SerializeContext? ctx)
    {
        if (ctx is null)
            serializer.FreshDeleteAllByPolicy(this);
        else
            serializer.DeleteAll(ctx);
    }

    /// <summary>Writes the whole content at the context's path.</summary>
    protected abstract void TrySaveSeparatelyByEvent(Serializer serializer, SerializeContext ctx);
}

/// <summary>
/// An observable collection that watches its items, and has each change stored before its listeners hear of it.
/// </summary>
/// <typeparam name="TCol">The deriving class.</typeparam>
/// <typeparam name="TElem">The type of the items.</typeparam>
public abstract class ObservableCollection<TCol, TElem>
    : ObservableCollection, ISavable<TCol>, ISvCollectionChanged<TElem>, IChangeSource, IChangeListener
    where TCol : ObservableCollection<TCol, TElem>
{
    private PropertyChangeHandlers<TCol> _owners;

    protected ObservableCollection(string svid, bool saveSeparately)
        : base(svid, saveSeparately)
    {
    }

    public event CollectionChanged<TElem>? CollectionChanged;

    /// <summary>Tells the owner to save a collection that is stored inline. It is raised only under a serializer.</summary>
    public event PropertyChangeEventHandler<TCol>? PropertyChanged
    {
        add => _owners.Add(value);
        remove => _owners.Remove(value);
    }

    void IChangeListener.OnChanged(object sender, string propertyName) => OnChildChanged((TElem)sender, propertyName);

    void IChangeSource.AddListener(IChangeListener listener) => _owners.Add(listener);

    void IChangeSource.RemoveListener(IChangeListener listener) => _owners.Remove(listener);

    /// <summary>Presents the whole content as added, which stores all of it again.</summary>
    public override void Invalidate(bool recursively) => OnCollectionChange(CreateSaveAllEvent());

    /// <summary>Whether both are one and the same object. Values never are.</summary>
    internal static bool IsSame(TElem? a, TElem? b) => !typeof(TElem).IsValueType && ReferenceEquals(a, b);

    protected abstract void OnChildChanged(TElem item, string propertyName);

    /// <summary>Describes the whole content as added.</summary>
    protected abstract CollectionChangeInfo<TElem> CreateSaveAllEvent();

    /// <summary>Stores a change under the collection's path: in the running action, or by policy when there is none.</summary>
    protected abstract void TrySaveSeparatelyByEvent(Serializer serializer, SerializeContext? ctx, CollectionChangeInfo<TElem> e);

    protected override void TrySaveSeparatelyByEvent(Serializer serializer, SerializeContext ctx) =>
        TrySaveSeparatelyByEvent(serializer, ctx, CreateSaveAllEvent());

    /// <summary>Links an item that reports its changes, and listens to it. The item needs its id first.</summary>
    protected void TryWatch(TElem item)
    {
        if (item is not ISavable<TElem> savable)
            return;

        // This library's records take the collection itself as their listener, any other item a handler.
        SvHelper.SetChild(this, savable);
        if (savable is IChangeSource source)
            source.AddListener(this);
        else
            savable.PropertyChanged += OnChildChanged;
    }

    protected void TryUnWatch(TElem item)
    {
        if (item is not ISavable<TElem> savable)
            return;

        SvHelper.ReleaseChild(this, savable);
        if (savable is IChangeSource source)
            source.RemoveListener(this);
        else
            savable.PropertyChanged -= OnChildChanged;
    }

    protected void OnCollectionChange(CollectionChangeInfo<TElem> e)
    {
        RequestStore(e);
        Announce(e);
    }

    private protected void RequestStore(CollectionChangeInfo<TElem> e)
    {
        SetDirty(true, recursively: false);
        if (SvHelper.GetSerializer(SvParent) is not { } serializer)
            return;

        if (SaveSeparately)
            TrySaveSeparatelyByEvent(serializer, null, e);
        else
            _owners.Raise((TCol)this, SvId);
    }

    private protected void Announce(CollectionChangeInfo<TElem> e) => CollectionChanged?.Invoke(e);
}

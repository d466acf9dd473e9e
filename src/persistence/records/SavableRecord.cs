using System.Runtime.CompilerServices;

namespace Tidewrack;

/// <summary>
/// The bookkeeping of a savable record. Derive from <see cref="SavableRecord{TSelf}"/> or <see cref="SerializeRoot{TSelf}"/>,
/// write plain members with <see cref="Set"/>, and declare each savable or collection member as a <see cref="RecordMember"/>.
/// </summary>
public abstract class SavableRecord : ISavable
{
    // The members chained in their order, which few records need more than a handful of links for.
    private RecordMember? _firstMember;

    public ISavable? SvParent { get; private set; }

    public string? SvId
    {
        get;
        set
        {
            if (value == field)
                return;

            var oldId = field;
            field = value;
            SvHelper.TryUpdateId(this, oldId);
            IsDirty = true;
            RaisePropertyChanged(nameof(SvId));
        }
    }

    public bool IsDirty { get; private set; } = true;

    internal bool StoresAnythingApart
    {
        get
        {
            for (var member = _firstMember; member is not null; member = member.NextMember)
            {
                if (member.StoresAnythingApart)
                    return true;
            }

            return false;
        }
    }

    public void SetParent(ISavable? parent)
    {
        if (ReferenceEquals(parent, SvParent))
            return;

        SvParent = parent;
        SetDirty(true, recursively: true);
    }

    public void SetDirty(bool dirty, bool recursively)
    {
        IsDirty = dirty;
        if (recursively)
            SetDirtyApart(dirty);
    }

    public void Invalidate(bool recursively)
    {
        SetDirty(true, recursively);
        if (SvHelper.GetSerializer(this) is not { } serializer || string.IsNullOrEmpty(SvId))
            return;

        if (this is ISerializeRoot)
            SaveSelf(serializer);
        else
            RaisePropertyChanged(SvId);
    }

    public virtual void BeforeSerialize(Serializer serializer)
    {
    }

    public virtual void AfterSerialize(Serializer serializer, SerializeContext ctx)
    {
        for (var member = _firstMember; member is not null; member = member.NextMember)
            member.Save(serializer, ctx);
    }

    public virtual void AfterDeserialize(Serializer serializer, SerializeContext ctx)
    {
        for (var member = _firstMember; member is not null; member = member.NextMember)
            member.Read(serializer, ctx);
    }

    /// <summary>Members stored apart come first, collections before records, each group in the order of declaration.</summary>
    internal void Declare(RecordMember member)
    {
        // After the last member of the same or an earlier rank.
        ref var link = ref _firstMember;
        while (link is not null && link.Rank <= member.Rank)
            link = ref link.NextMember;

        member.NextMember = link;
        link = member;
    }

    /// <summary>Sets the flags of everything that is stored apart below this record.</summary>
    internal void SetDirtyApart(bool dirty)
    {
        for (var member = _firstMember; member is not null; member = member.NextMember)
            member.SetDirty(dirty);
    }

    /// <summary>Reports the change of a member whose storing has been seen to.</summary>
    internal void ReportChange(string propName)
    {
        IsDirty = true;
        RaisePropertyChanged(propName);
    }

    /// <summary>
    /// Reports the change of a member that is stored inside the record. A root saves itself; an owner saves the rest.
    /// </summary>
    protected internal void OnPropertyChanged<T>(T value, string propName)
    {
        IsDirty = true;
        if (value is not null && SvParent is null && SvHelper.GetSerializer(this) is { } serializer)
            SaveSelf(serializer);

        RaisePropertyChanged(propName);
    }

    /// <summary>Writes a plain member and reports it, unless it has that value already.</summary>
    protected void Set<T>(ref T member, T value, [CallerMemberName] string propName = "")
    {
        if (EqualityComparer<T>.Default.Equals(member, value))
            return;

        member = value;
        OnPropertyChanged(value, propName);
    }

    /// <summary>Saves the record as its own type, which is the type that a serializer encodes.</summary>
    private protected abstract void SaveSelf(Serializer serializer);

    private protected abstract void RaisePropertyChanged(string propName);
}

/// <summary>The base class of a record that hangs under another savable.</summary>
/// <typeparam name="TSelf">The deriving class.</typeparam>
public abstract class SavableRecord<TSelf> : SavableRecord, ISavable<TSelf>, IChangeSource
    where TSelf : SavableRecord<TSelf>
{
    private PropertyChangeHandlers<TSelf> _handlers;

    public event PropertyChangeEventHandler<TSelf>? PropertyChanged
    {
        add => _handlers.Add(value);
        remove => _handlers.Remove(value);
    }

    void IChangeSource.AddListener(IChangeListener listener) => _handlers.Add(listener);

    void IChangeSource.RemoveListener(IChangeListener listener) => _handlers.Remove(listener);

    private protected sealed override void SaveSelf(Serializer serializer) => serializer.FreshSaveByPolicy((TSelf)this);

    private protected sealed override void RaisePropertyChanged(string propName) => _handlers.Raise((TSelf)this, propName);
}

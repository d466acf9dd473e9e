using System.Runtime.CompilerServices;

namespace Tidewrack;

/// <summary>
/// The bookkeeping of a savable record. Derive from <see cref="SavableRecord{TSelf}"/> or <see cref="SerializeRoot{TSelf}"/>,
/// write plain members with <see cref="Set"/>, and keep each savable or collection member in a field that
/// <see cref="RecordFields{TRecord}"/> describes, or declare it as a <see cref="RecordMember"/>.
/// </summary>
public abstract class SavableRecord : ISavable, IChangeListener
{
    // The first of each record's member objects, chained in their order. Few records have any, since most keep their members in
    // fields that one description serves for the whole type, and the others need no word of their own for it.
    private static readonly ConditionalWeakTable<SavableRecord, RecordMember> FirstMembers = [];

    private protected SavableRecord()
    {
    }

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
            foreach (var member in Members)
            {
                if (member.StoresAnythingApart(this))
                    return true;
            }

            return false;
        }
    }

    /// <summary>The description of the fields that hold the members, which all records of the type share; null for a type that
    /// declares member objects.</summary>
    private protected abstract RecordFields? DescribedFields { get; }

    /// <summary>True once a record of the type has declared a member object, so that the records of other types need not
    /// look for theirs.</summary>
    private protected abstract bool TypeDeclaresMembers { get; set; }

    private MemberEnumerator Members => new(DescribedFields ?? (object?)FirstMember);

    private RecordMember? FirstMember => TypeDeclaresMembers && FirstMembers.TryGetValue(this, out var first) ? first : null;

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
        foreach (var member in Members)
            member.Save(this, serializer, ctx);
    }

    public virtual void AfterDeserialize(Serializer serializer, SerializeContext ctx)
    {
        foreach (var member in Members)
            member.Read(this, serializer, ctx);
    }

    /// <summary>Members stored apart come first, collections before records, each group in the order of declaration.</summary>
    internal void Declare(RecordMember member)
    {
        if (DescribedFields is not null)
        {
            throw new InvalidOperationException(
                $"{GetType()} keeps its members in fields, so its member {member.Name} cannot be a member object.");
        }

        TypeDeclaresMembers = true;

        // After the last member of the same or an earlier rank.
        if (FirstMember is not { } first || first.Rank > member.Rank)
        {
            member.NextMember = FirstMember;
            FirstMembers.AddOrUpdate(this, member);
            return;
        }

        var link = first;
        while (link.NextMember is { } next && next.Rank <= member.Rank)
            link = next;

        member.NextMember = link.NextMember;
        link.NextMember = member;
    }

    /// <summary>Sets the flags of everything that is stored apart below this record.</summary>
    internal void SetDirtyApart(bool dirty)
    {
        foreach (var member in Members)
            member.SetDirty(this, dirty);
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

    /// <summary>Hears a change of the value of one of the fields that hold members; a member object hears its own.</summary>
    void IChangeListener.OnChanged(object sender, string propertyName)
    {
        if (DescribedFields is not { } fields)
            return;

        foreach (var field in fields.InOrder)
        {
            if (field.TryHear(this, sender, propertyName))
                return;
        }
    }

    private protected abstract void RaisePropertyChanged(string propName);

    /// <summary>Goes through the member objects by their links, or through the fields' descriptions.</summary>
    private struct MemberEnumerator(object? members)
    {
        private readonly SavedMember[]? _fields = (members as RecordFields)?.InOrder;
        private RecordMember? _next = members as RecordMember;
        private int _index = -1;

        public SavedMember Current { get; private set; } = null!;

        public readonly MemberEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            if (_fields is not null)
            {
                if (++_index >= _fields.Length)
                    return false;

                Current = _fields[_index];
                return true;
            }

            if (_next is null)
                return false;

            Current = _next;
            _next = _next.NextMember;
            return true;
        }
    }
}

/// <summary>The base class of a record that hangs under another savable.</summary>
/// <typeparam name="TSelf">The deriving class.</typeparam>
public abstract class SavableRecord<TSelf> : SavableRecord, ISavable<TSelf>, IChangeSource
    where TSelf : SavableRecord<TSelf>
{
    // Set by the first record that passes one: the records of the type that pass the same share it.
    private static RecordFields<TSelf>? _fields;
    private static bool _declaresMembers;

    private PropertyChangeHandlers<TSelf> _handlers;

    protected SavableRecord()
    {
    }

    /// <param name="fields">The fields that hold the record's members, described once for the type.</param>
    protected SavableRecord(RecordFields<TSelf> fields) => RecordFields<TSelf>.Take(ref _fields, fields, this);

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

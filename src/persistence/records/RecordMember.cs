namespace Tidewrack;

/// <summary>
/// A member of a <see cref="SavableRecord"/> that is a node of the save tree itself and keeps its own value. Making one, in
/// the record's constructor, is all it takes to have it linked, watched, saved and read.
/// </summary>
public abstract class RecordMember : SavedMember
{
    /// <remarks>
    /// A derived member gives its <see cref="SavedMember.Rank"/> from a field initializer, which runs before this constructor
    /// declares the member to its owner. The rank lies in the derived class, beside its other small fields, so that no member
    /// is larger for it.
    /// </remarks>
    private protected RecordMember(SavableRecord owner, string name)
        : base(name)
    {
        Owner = owner;
        owner.Declare(this);
    }

    /// <summary>The member that comes after this one in its record.</summary>
    internal RecordMember? NextMember;

    private protected SavableRecord Owner { get; }
}

/// <summary>A member that holds another record.</summary>
public sealed class RecordMember<T>(SavableRecord owner, string name, bool saveSeparately = false)
    : RecordMember(owner, name), IChangeListener
    where T : class, ISavable
{
    private readonly SaveRank _rank = RankOf(saveSeparately, SaveRank.Record);
    private T? _stored;

    /// <summary>The value as an encoder reads and writes it: nothing is linked, reported or saved.</summary>
    public T? Stored
    {
        get => _stored;
        set => _stored = value;
    }

    /// <summary>
    /// The value for the record's property. A value that came from storage is linked when it is first asked for.
    /// </summary>
    public T? Value
    {
        get => RecordSteps<T>.Get(Site, ref _stored);
        set => RecordSteps<T>.Set(Site, ref _stored, value);
    }

    internal override SaveRank Rank => _rank;

    private MemberSite Site => new(Owner, Name, SaveSeparately, this);

    internal override bool StoresAnythingApart(SavableRecord owner) =>
        RecordSteps<T>.StoresAnythingApart(SaveSeparately, _stored);

    internal override void SetDirty(SavableRecord owner, bool dirty) => RecordSteps<T>.SetDirty(SaveSeparately, _stored, dirty);

    internal override void Save(SavableRecord owner, Serializer serializer, SerializeContext ctx) =>
        RecordSteps<T>.Save(Site, _stored, serializer, ctx);

    internal override void Read(SavableRecord owner, Serializer serializer, SerializeContext ctx) =>
        RecordSteps<T>.Read(Site, ref _stored, serializer, ctx);

    void IChangeListener.OnChanged(object sender, string propertyName) =>
        RecordSteps<T>.OnChildChanged(Site, (T)sender, propertyName);
}

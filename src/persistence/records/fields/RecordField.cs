namespace Tidewrack;

/// <summary>A member that holds another record, kept in a field of its record.</summary>
/// <param name="name">The member's name, which is also its value's id.</param>
/// <param name="field">The field that holds the value; an encoder reads and writes it, and nothing is linked, reported or
/// saved for that.</param>
/// <param name="saveSeparately">Whether the value lies under a path of its own rather than inside its record's data.</param>
public sealed class RecordField<TRecord, T>(string name, FieldRef<TRecord, T?> field, bool saveSeparately = false)
    : FieldMember<TRecord>(name, RankOf(saveSeparately, SaveRank.Record))
    where TRecord : SavableRecord
    where T : class, ISavable
{
    /// <summary>
    /// The value for the record's property. A value that came from storage is linked when it is first asked for.
    /// </summary>
    public T? Get(TRecord owner) => RecordSteps<T>.Get(Site(owner), ref field(owner));

    public void Set(TRecord owner, T? value) => RecordSteps<T>.Set(Site(owner), ref field(owner), value);

    internal override bool StoresAnythingApart(SavableRecord owner) =>
        RecordSteps<T>.StoresAnythingApart(SaveSeparately, field((TRecord)owner));

    internal override void SetDirty(SavableRecord owner, bool dirty) =>
        RecordSteps<T>.SetDirty(SaveSeparately, field((TRecord)owner), dirty);

    internal override void Save(SavableRecord owner, Serializer serializer, SerializeContext ctx) =>
        RecordSteps<T>.Save(Site(owner), field((TRecord)owner), serializer, ctx);

    internal override void Read(SavableRecord owner, Serializer serializer, SerializeContext ctx) =>
        RecordSteps<T>.Read(Site(owner), ref field((TRecord)owner), serializer, ctx);

    internal override bool TryHear(SavableRecord owner, object sender, string propertyName)
    {
        if (!ReferenceEquals(field((TRecord)owner), sender))
            return false;

        RecordSteps<T>.OnChildChanged(Site(owner), (T)sender, propertyName);
        return true;
    }

    private MemberSite Site(SavableRecord owner) => SiteOf(owner, Name, SaveSeparately);
}

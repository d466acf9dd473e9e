namespace Tidewrack;

/// <summary>A member that the records of <typeparamref name="TRecord"/> keep in a field of their own.</summary>
public abstract class FieldMember<TRecord> : SavedMember
    where TRecord : SavableRecord
{
    private readonly SaveRank _rank;

    private protected FieldMember(string name, SaveRank rank)
        : base(name) => _rank = rank;

    internal sealed override SaveRank Rank => _rank;

    private protected static MemberSite SiteOf(SavableRecord owner, string name, bool saveSeparately) =>
        new(owner, name, saveSeparately, owner);
}

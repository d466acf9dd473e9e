namespace Tidewrack;

/// <summary>
/// A member of a record as the record's saving sees it: a <see cref="RecordMember"/> that keeps its own value, or the one
/// description of a field that every record of a type shares, as <see cref="RecordFields{TRecord}"/> lists them.
/// </summary>
public abstract class SavedMember
{
    private protected SavedMember(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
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

    private protected static SaveRank RankOf(bool saveSeparately, SaveRank apart) => saveSeparately ? apart : SaveRank.Inline;

    // Each step is given the record, which a member object also holds itself, and a field's description does not.
    internal abstract bool StoresAnythingApart(SavableRecord owner);

    internal abstract void SetDirty(SavableRecord owner, bool dirty);

    internal abstract void Save(SavableRecord owner, Serializer serializer, SerializeContext ctx);

    internal abstract void Read(SavableRecord owner, Serializer serializer, SerializeContext ctx);

    /// <summary>
    /// Takes a change that the record heard from <paramref name="sender"/>, when that is this member's value; false otherwise. A
    /// member object hears its value itself.
    /// </summary>
    internal virtual bool TryHear(SavableRecord owner, object sender, string propertyName) => false;
}

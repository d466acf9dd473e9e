namespace Tidewrack;

/// <summary>Where a member stands: its record, its name, how it is stored, and who hears its value's changes for it.</summary>
internal readonly struct MemberSite(SavableRecord owner, string name, bool saveSeparately, IChangeListener listener)
{
    public SavableRecord Owner { get; } = owner;

    public string Name { get; } = name;

    public bool SaveSeparately { get; } = saveSeparately;

    public IChangeListener Listener { get; } = listener;
}

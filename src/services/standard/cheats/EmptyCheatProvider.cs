namespace JQV.Impl.Cheats;

/// <summary>Accepts every call and keeps nothing.</summary>
public sealed class EmptyCheatProvider() : CheatProviderBase(internalGroup: null)
{
    protected override Cheat.ICheatGroup? CreateGroup(string tab, string name, int sortIndex) => null;
}

/// <summary>A nameless group that stays empty.</summary>
public sealed class EmptyCheatGroup() : CheatGroupBase("")
{
    public override void InsertCheat(Cheat.Entry entry, int index)
    {
    }
}

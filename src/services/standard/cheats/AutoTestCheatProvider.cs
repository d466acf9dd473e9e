namespace JQV.Impl.Cheats;

/// <summary>
/// Keeps options without an interface, for a test agent to press by name. Without the switch file it keeps none.
/// </summary>
public sealed class AutoTestCheatProvider() : CheatProviderBase(INTERNAL_GROUP)
{
    public const string INTERNAL_GROUP = "AutoTest";

    private const string SwitchFile = "airtest.json";

    private bool? _enabled;

    public bool Enabled => _enabled ??= PackagedAssetsLoader.FileExists(SwitchFile);

    protected override Cheat.ICheatGroup? CreateGroup(string tab, string name, int sortIndex) =>
        Enabled ? new AutoTestCheatGroup(name) : null;
}

/// <summary>A group that lives in memory only.</summary>
public sealed class AutoTestCheatGroup(string name) : CheatGroupBase(name);

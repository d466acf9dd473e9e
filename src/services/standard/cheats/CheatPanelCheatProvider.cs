/*
 * Gives each group a section on the debug panel and keeps tab names as they are given, so groups
 * of the same name on different tabs stay apart.
 */
namespace JQV.Impl.Cheats;

/// <summary>Shows the options on the debug panel.</summary>
public sealed class CheatPanelCheatProvider(CheatPanel panel) : CheatProviderBase(INTERNAL_GROUP)
{
    public const string INTERNAL_GROUP = Cheat.SystemGroupName;

    public override bool IsShown => panel.IsVisible;

    public override void Show() => panel.ShowOptions();

    public override void Hide() => panel.IsVisible = false;

    protected override string TabFor(string tabName) => tabName;

    protected override Cheat.ICheatGroup CreateGroup(string tab, string name, int sortIndex) =>
        new CheatPanelCheatGroup(panel, tab, name) { SortIndex = sortIndex };
}

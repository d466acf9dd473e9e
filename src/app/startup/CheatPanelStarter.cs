namespace App.Main;

/// <summary>Keeps the debug panel's place among the start-up steps. The panel builds itself when it is first used.</summary>
internal sealed class CheatPanelStarter : IAppStartup
{
    public string Name => nameof(CheatPanelStarter);

    public void Execute()
    {
    }
}

namespace JQV.Impl.Cheats;

/// <summary>Starts <see cref="Cheat"/>: on the debug panel in a debug build, and otherwise for automated tests.</summary>
public sealed class Bootstrapper : IBootstrapper
{
    public void Execute() => Cheat.SetCheatProvider(CreateProvider());

    private static Cheat.ICheatProvider CreateProvider()
    {
        if (!Engine.IsRunning)
            return new EmptyCheatProvider();

        return CheatPanel.Instance is { } panel ? new CheatPanelCheatProvider(panel) : new AutoTestCheatProvider();
    }
}

namespace Lumwick.Orvu.Product;

/// <summary>Passes on the host's report that the feature on its welcome screen was entered.</summary>
public static class PellwayHandler
{
    public static Action? OnPellwayClickEnter;

    static PellwayHandler()
    {
        Engine.Stopped += () => OnPellwayClickEnter = null;
        Engine.ReleasingCode += code => OnPellwayClickEnter = OnPellwayClickEnter.Without(code);
    }

    public static void Enter() => OnPellwayClickEnter?.Invoke();
}

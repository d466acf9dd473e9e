namespace Lumwick.Orvu.SimWorld;

/// <summary>Runs callbacks that must not stop their caller.</summary>
internal static class WorldCallbacks
{
    /// <summary>What the callback throws goes to the world's log.</summary>
    public static void InvokeLogged(this Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
        }
    }
}

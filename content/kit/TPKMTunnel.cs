namespace ScriptRuntime.Kelpmoor;

/// <summary>What the app hands this assembly before its start-up runs. The daemon domain is handed nothing.</summary>
public static class TPKMTunnel
{
    public static IDomainShell Domain { get; private set; } = null!;

    /// <summary>The channel to the app. Null when the domain was started without one.</summary>
    public static Cast.ICaster? Caster { get; private set; }
}

/// <summary>Tells the app which kit this assembly was built with.</summary>
public static class TPKMC
{
    public static Version Version { get; } = new(1, 0, 0, 0);
}

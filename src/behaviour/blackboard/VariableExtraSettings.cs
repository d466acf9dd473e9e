namespace CobaltMarten;

/// <summary>Settings that tools may keep beside a variable. The framework does not act on them.</summary>
public sealed class VariableExtraSettings
{
    public BroadcastSettings? broadcastSettings;
}

/// <summary>Whether, and under which name, a variable is meant to be broadcast.</summary>
public sealed class BroadcastSettings
{
    public bool enable;
    public string? customName;
}

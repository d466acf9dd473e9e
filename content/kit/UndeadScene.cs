namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// The owner of timers and routines that go on across scene switches. It ends when a sub-app starts, or this one unloads.
/// </summary>
public sealed class UndeadScene : SScene
{
    private static UndeadScene? _instance;

    /// <summary>Created on first use, and again after it has ended.</summary>
    public static UndeadScene Instance =>
        _instance is { Destroyed: false } ? _instance : _instance = (UndeadScene)SWorld.InitializeUndeadScene(TPKMTunnel.Domain);
}

namespace ScriptRuntime.Kelpmoor;

/// <summary>What script code tells the app on its domain's caster. The key is the member's name.</summary>
public enum TPKMBridgingMessages
{
    SceneReady,
}

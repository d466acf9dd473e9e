namespace ScriptRuntime.Kelpmoor;

/// <summary>Marks a node whose script object an authoring tool may show. It does nothing in the app.</summary>
public sealed class VisualInspector : SceneBehaviour;

/// <summary>Lets scripts offer an object to an authoring tool. It does nothing in the app.</summary>
public static class InspectorExtension
{
    public static void BindInspector(this object? data, SceneNode? node)
    {
    }
}

namespace Tarnel;

public static class ComponentExtension
{
    /// <summary>The component of type T on the same node, added when there is none.</summary>
    public static T RequireComponent<T>(this Component component)
        where T : Component => component.Node.RequireComponent<T>();
}

public static class SceneNodeExtension
{
    /// <summary>The node's component of type T, added when there is none.</summary>
    public static T RequireComponent<T>(this SceneNode node)
        where T : Component => node.GetComponent<T>() ?? node.AddComponent<T>();
}

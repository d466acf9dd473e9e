using System.Globalization;

namespace Main;

/// <summary>Layers and life time of scene objects.</summary>
public static class SceneNodeExtension
{
    /// <summary>
    /// Sets the node's layer and, with <paramref name="includeChild"/>, that of every node below it, inactive ones too.
    /// </summary>
    public static void SetLayer(this SceneNode node, int layer, bool includeChild = true)
    {
        node.Layer = layer;
        if (!includeChild)
            return;

        foreach (var child in node.Transform.Children)
            child.Node.SetLayer(layer, includeChild: true);
    }

    public static SceneNode Layer(this SceneNode node, int layer)
    {
        node.Layer = layer;
        return node;
    }

    /// <summary>Sets the layer that the name gives; the engine names its layers by their numbers.</summary>
    public static SceneNode Layer(this SceneNode node, string layerName)
    {
        if (!int.TryParse(layerName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var layer))
        {
            throw new ArgumentException($"There is no layer named \"{layerName}\"; layers are named by their numbers.",
                nameof(layerName));
        }

        return node.Layer(layer);
    }

    public static Component GetOrAddComponent(this Component component, Type type) =>
        component.Node.GetComponent(type) ?? component.Node.AddComponent(type);

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void DestroySelf(this EngineObject obj) => obj.Destroy();

    /// <summary>Keeps the object's node, with its whole tree, across scene loads.</summary>
    public static T DontDestroyOnLoad<T>(this T obj)
        where T : EngineObject
    {
        switch (obj)
        {
            case SceneNode node:
                node.KeepAcrossScenes();
                break;
            case Component component:
                component.Node.KeepAcrossScenes();
                break;
        }

        return obj;
    }

    /// <summary>Moves the node into the active scene, so that it goes with that scene.</summary>
    public static SceneNode RemoveDontDestroyOnLoad(this SceneNode node)
    {
        node.MoveTo(Scenes.Active);
        return node;
    }
}

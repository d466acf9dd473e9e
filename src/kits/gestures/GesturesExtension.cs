namespace Lumwick.Orvu.Kits;

/// <summary>
/// Attaches gesture recognisers: each operation gets the node's recogniser of its kind, or adds one, and stores the callback
/// in place of the one of that kind that was there. The transform forms act on the transform's node.
/// </summary>
public static partial class GesturesExtension
{
    public static void OnDown(this SceneNode node, Action? callback) => node.GetOrAddComponent<DownEvent>().OnDown(callback);

    public static void OnDown(this SceneNode node, Action<DownEvent>? callback) =>
        node.GetOrAddComponent<DownEvent>().OnDown(callback);

    public static void OnDown(this Transform transform, Action? callback) => transform.Node.OnDown(callback);

    public static void OnDown(this Transform transform, Action<DownEvent>? callback) => transform.Node.OnDown(callback);

    public static void OnUp(this SceneNode node, Action? callback) => node.GetOrAddComponent<UpEvent>().OnUp(callback);

    public static void OnUp(this SceneNode node, Action<UpEvent>? callback) => node.GetOrAddComponent<UpEvent>().OnUp(callback);

    public static void OnUp(this Transform transform, Action? callback) => transform.Node.OnUp(callback);

    public static void OnUp(this Transform transform, Action<UpEvent>? callback) => transform.Node.OnUp(callback);

    public static void OnClick(this SceneNode node, Action? callback) => node.GetOrAddComponent<ClickEvent>().OnClick(callback);

    public static void OnClick(this SceneNode node, Action<ClickEvent>? callback) =>
        node.GetOrAddComponent<ClickEvent>().OnClick(callback);

    public static void OnClick(this Transform transform, Action? callback) => transform.Node.OnClick(callback);

    public static void OnClick(this Transform transform, Action<ClickEvent>? callback) => transform.Node.OnClick(callback);

    public static EventTriggerListener OnEventTrigger(this SceneNode node) => node.GetOrAddComponent<EventTriggerListener>();

    public static EventTriggerListener OnEventTrigger(this Transform transform) => transform.Node.OnEventTrigger();
}

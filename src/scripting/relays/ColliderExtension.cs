/*
 * Gives scripts a one-call way to listen to contacts and overlaps, in 3D and 2D, from a node or
 * its transform. The node overloads fetch or add the relay component for that kind and hand it to
 * the private Set, which stores the callbacks and returns the relay; the transform overloads go
 * through the node ones, so both reach the same component.
 */
namespace ScriptRuntime.Kelpmoor;

/// <summary>Sets the three callbacks of a node's relay, which is attached on first use.</summary>
public static class ColliderExtension
{
    /// <summary>
    /// A second call on the same node finds the relay already there and overwrites its callbacks:
    /// OnContact(a, null, null) followed by OnContact(null, null, b) leaves only b.
    /// </summary>
    public static SceneOnContact OnContact(
        this SceneNode node, Action<Contact>? enter, Action<Contact>? stay, Action<Contact>? exit) =>
        Set(node.GetOrAddComponent<SceneOnContact>(), enter, stay, exit);

    public static SceneOnContact OnContact(
        this Transform transform, Action<Contact>? enter, Action<Contact>? stay, Action<Contact>? exit) =>
        transform.Node.OnContact(enter, stay, exit);

    public static SceneOnVolume OnVolume(
        this SceneNode node, Action<Collider>? enter, Action<Collider>? stay, Action<Collider>? exit) =>
        Set(node.GetOrAddComponent<SceneOnVolume>(), enter, stay, exit);

    public static SceneOnVolume OnVolume(
        this Transform transform, Action<Collider>? enter, Action<Collider>? stay, Action<Collider>? exit) =>
        transform.Node.OnVolume(enter, stay, exit);

    public static SceneContact2D OnContact2D(
        this SceneNode node, Action<Contact2D>? enter, Action<Contact2D>? stay, Action<Contact2D>? exit) =>
        Set(node.GetOrAddComponent<SceneContact2D>(), enter, stay, exit);

    public static SceneContact2D OnContact2D(
        this Transform transform, Action<Contact2D>? enter, Action<Contact2D>? stay, Action<Contact2D>? exit) =>
        transform.Node.OnContact2D(enter, stay, exit);

    public static SceneVolume2D OnVolume2D(
        this SceneNode node, Action<Collider2D>? enter, Action<Collider2D>? stay, Action<Collider2D>? exit) =>
        Set(node.GetOrAddComponent<SceneVolume2D>(), enter, stay, exit);

    public static SceneVolume2D OnVolume2D(
        this Transform transform, Action<Collider2D>? enter, Action<Collider2D>? stay, Action<Collider2D>? exit) =>
        transform.Node.OnVolume2D(enter, stay, exit);

    /// <summary>
    /// TRelay keeps the concrete type, so each caller gets back its own relay class without a cast.
    /// </summary>
    private static TRelay Set<TRelay, T>(TRelay relay, Action<T>? enter, Action<T>? stay, Action<T>? exit)
        where TRelay : ColliderRelay<T>
    {
        relay.Set(enter, stay, exit);
        return relay;
    }
}

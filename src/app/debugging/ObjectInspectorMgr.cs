namespace App.Main;

/// <summary>
/// The hook for an object inspector, which the app does not bring. A build that has one puts its subclass on the built-in
/// template "ObjectInspectorMgr".
/// </summary>
public abstract class ObjectInspectorMgr : SceneBehaviour
{
    /// <summary>Shows the inspector again after it was closed.</summary>
    public abstract void Show();
}

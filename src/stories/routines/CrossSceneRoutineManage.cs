namespace Lumwick.Orvu.Stories;

// Sub-app code binds these members by the names that they have always had.

/// <summary>
/// The routine manager of the cross-scene scope, on a node of the scene that was active when it was made; it also serves the
/// never-destroyed scope.
/// </summary>
public sealed class CrossSceneRoutineManage : RoutineManage
{
    private static CrossSceneRoutineManage? _current;

    static CrossSceneRoutineManage() => Engine.Stopped += () => _current = null;

    internal bool IsNeverDestroyed { get; init; }

    public static CrossSceneRoutineManage Ins
    {
        get
        {
            if (_current is { IsLive: true } live)
                return live;

            var node = new SceneNode(Scenes.Active.Name + "--跨场景协程管理器");
            return _current = node.AddComponent<CrossSceneRoutineManage>();
        }
    }

    public static void DestoryThis()
    {
        if (_current is { IsLive: true } live)
            live.Node.Destroy();
    }

    protected override void OnManagerGone()
    {
        if (_current == this)
            _current = null;

        DontDestorySceneRoutineManage.Forget(this);
    }
}

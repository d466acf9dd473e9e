namespace Lumwick.Orvu.Stories;

// Sub-app code binds these members by the names that they have always had.

/// <summary>The accessor of the never-destroyed scope: a cross-scene manager on a node that survives scene loads.</summary>
public static class DontDestorySceneRoutineManage
{
    private static CrossSceneRoutineManage? _current;

    static DontDestorySceneRoutineManage() => Engine.Stopped += () => _current = null;

    public static CrossSceneRoutineManage Ins
    {
        get
        {
            if (_current is { IsLive: true } live)
                return live;

            var node = new SceneNode("不销毁协程管理器").KeepAcrossScenes();
            return _current = node.AddComponent<CrossSceneRoutineManage>();
        }
    }

    public static void DestoryThis()
    {
        if (_current is { IsLive: true } live)
            live.Node.Destroy();
    }

    internal static void Forget(CrossSceneRoutineManage manager)
    {
        if (_current == manager)
            _current = null;
    }
}

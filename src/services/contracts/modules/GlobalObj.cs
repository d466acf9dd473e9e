namespace JQV;

/// <summary>The scene node on which services keep their components.</summary>
public static class GlobalObj
{
    private static SceneNode? _node;

    public static SceneNode Ins
    {
        get
        {
            if (!_node.IsAlive())
                _node = new SceneNode("{JQV}");

            _node.KeepAcrossScenes();
            return _node;
        }
    }
}

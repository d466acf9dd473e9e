using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>An inline source that can stand for its owner's node, in place of a stored value.</summary>
public abstract class RootOptionRefType<T> : BasicRefType<T>
    where T : EngineObject
{
    private SceneNode? _rootGo;

    public override bool IsReadOnly => base.IsReadOnly || UsesRoot;

    protected abstract bool UsesRoot { get; }

    public override void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (!UsesRoot)
            return;

        if (onlyEssentials)
            val = null;

        _rootGo = ctx.EngineObject switch
        {
            SceneNode node => node,
            Component component => component.Node,
            { IsDestroyed: false } => throw new VariableInvalidException(
                "useRootGO开启的情况下无法检测到有效的根SceneNode(可能根EngineObject是ConfigAsset)。"),
            _ => _rootGo,
        };
    }

    public override T? GetValue() => UsesRoot ? FromRoot(_rootGo) : val;

    public override bool SetValue(T? val) =>
        UsesRoot ? throw new InvalidOperationException("useRootGO开启的情况下是只读的") : base.SetValue(val);

    protected abstract T? FromRoot(SceneNode? root);
}

/// <summary>Holds a transform, or stands for its owner's.</summary>
public sealed class BasicTransformRefType : RootOptionRefType<Transform>
{
    public bool useRootTrans;

    protected override bool UsesRoot => useRootTrans;

    protected override Transform? FromRoot(SceneNode? root) => root.IsAlive() ? root.Transform : null;
}

/// <summary>Holds a scene node, or stands for its owner's.</summary>
public sealed class BasicSceneNodeRefType : RootOptionRefType<SceneNode>
{
    public bool useRootGO;

    protected override bool UsesRoot => useRootGO;

    protected override SceneNode? FromRoot(SceneNode? root) => root;
}

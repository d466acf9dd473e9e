namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Lets scripts find its node by an id or along a path of names, also while the node is inactive. One to a node.
/// </summary>
public sealed class RegisterObject : SceneBehaviour
{
    [Authored] private bool _goNameAsId = false;
    [Authored] private string? _id = "";
    [Authored] private bool _goNameAsName = false;
    [Authored] private string? _name = "";

    private bool _inited;
    private bool _surplus;

    /// <summary>The name in paths, which need not be the node's.</summary>
    public new string? Name
    {
        get => _name;
        set => _name = value;
    }

    internal TPKMObjectRegistry.ObjectTree? ObjectTree { get; private set; }

    /// <summary>The component that speaks for a node.</summary>
    internal static RegisterObject? Of(SceneNode node)
    {
        foreach (var component in node.Components)
        {
            if (component is RegisterObject { _surplus: false, IsDestroyed: false } found)
                return found;
        }

        return null;
    }

    // Inactive nodes get no callbacks of their own, so the top of a subtree registers and unregisters all of it.
    protected override void OnCreated()
    {
        if (_inited || _surplus)
            return;

        foreach (var component in Subtree())
            component.Initialize();
    }

    protected override void OnParentChanged() => Link();

    protected override void OnDestroyed()
    {
        if (_surplus)
            return;

        TPKMObjectRegistry.UnRegisterID(_id, Node);
        foreach (var component in Subtree())
            TPKMObjectRegistry.UnRegisterID(component._id, component.Node);
    }

    private List<RegisterObject> Subtree() => Node.GetComponentsBelow<RegisterObject>(includeInactive: true);

    private void Initialize()
    {
        if (_inited || _surplus)
            return;

        if (Of(Node) != this)
        {
            EngineLog.Error(
                $"不允许在一个SceneNode下挂在多个RegisterObject脚本, 多余的脚本会被自动销毁! 当前SceneNode: {Node.Name}", Node);
            _surplus = true;
            Destroy();
            return;
        }

        _inited = true;
        if (_goNameAsId)
            _id = Node.Name;

        if (_goNameAsName)
            _name = Node.Name;

        TPKMObjectRegistry.RegisterID(_id, Node);
        ObjectTree ??= new(this);
        Link();
    }

    private void Link()
    {
        if (ObjectTree is null || NearestAbove() is not { } ancestor)
            return;

        if (ancestor.ObjectTree is null)
        {
            ancestor.ObjectTree = new(ancestor);
            ancestor.Link();
        }

        ObjectTree.SetParent(ancestor.ObjectTree);
    }

    private RegisterObject? NearestAbove()
    {
        for (var node = Node.Parent; node is not null; node = node.Parent)
        {
            if (Of(node) is { } found)
                return found;
        }

        return null;
    }
}

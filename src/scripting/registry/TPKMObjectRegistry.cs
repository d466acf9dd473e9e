namespace ScriptRuntime.Kelpmoor;

/// <summary>Finds the nodes that carry a <see cref="RegisterObject"/>.</summary>
public static class TPKMObjectRegistry
{
    // A node that was never active is not told of its destruction, so an entry may hold a destroyed one.
    private static readonly Dictionary<string, SceneNode> NodesById = [];

    static TPKMObjectRegistry() => Engine.Stopped += NodesById.Clear;

    public static SceneNode? GetByID(string id) => NodesById.GetValueOrDefault(id).IfAlive();

    /// <summary>The registered node at the end of a path of registered names, from a registered node.</summary>
    /// <param name="strict">Whether each step must be a direct child, with no unregistered node between.</param>
    public static SceneNode? GetByName(SceneNode? node, string[] namePath, bool strict)
    {
        var entry = node.IsAlive() ? RegisterObject.Of(node)?.ObjectTree : null;
        foreach (var name in namePath)
            entry = entry?.FindChild(name, strict);

        return entry?.Current.Node;
    }

    internal static void RegisterID(string? id, SceneNode node)
    {
        if (string.IsNullOrWhiteSpace(id))
            return;

        if (GetByID(id) is null)
            NodesById[id] = node;
        else
            EngineLog.Error($"duplicated id: {id}, stop registering.", node);
    }

    internal static void UnRegisterID(string? id, SceneNode node)
    {
        if (id is not null && NodesById.GetValueOrDefault(id) == node)
            NodesById.Remove(id);
    }

    /// <summary>A registered node's place among the others: the scene's tree without its unregistered nodes.</summary>
    public sealed class ObjectTree(RegisterObject current)
    {
        private readonly List<ObjectTree> _children = [];

        public RegisterObject Current => current;

        public ObjectTree? Parent { get; private set; }

        /// <summary>The live children, in the order in which they were attached.</summary>
        public IReadOnlyList<ObjectTree> Children
        {
            get
            {
                _children.RemoveAll(static child => child.Current.IsDestroyed);
                return _children;
            }
        }

        /// <summary>Whether the parent entry's node is this node's own parent.</summary>
        public bool DirectChild { get; private set; }

        public void SetParent(ObjectTree parent)
        {
            Parent?._children.Remove(this);
            Parent = parent;

            // Only when the list would grow: short-lived children then cannot pile up, and attaching stays cheap.
            if (parent._children.Count == parent._children.Capacity)
                parent._children.RemoveAll(static child => child.Current.IsDestroyed);

            parent._children.Add(this);
            DirectChild = current.Node.Parent == parent.Current.Node;
        }

        internal ObjectTree? FindChild(string name, bool strict) =>
            Children.FirstOrDefault(child => child.Current.Name == name && (child.DirectChild || !strict));
    }
}

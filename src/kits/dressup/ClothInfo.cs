namespace Lumwick.Orvu.Kits;

/// <summary>
/// Where a piece of clothing goes: its body key, and either the skinned meshes that follow the character's skeleton or the
/// path of the bone under which a rigid piece hangs.
/// </summary>
public sealed class ClothInfo
{
    private const string KeyNotCustom = "换装：动态设置部位Key仅限于自定义";
    private const string NoRoleRoot = "换装：参数异常，人物根骨骼不能为空！当前替换服装：";
    private const string NoPieceRoot = "换装：自动获取根节点失败，无法找到与角色根骨骼同名节点：";

    [Authored] private BodyPart _bodyPart = BodyPart.NULL;
    [Authored] private string _bodyKey = "";
    [Authored] private bool _isCustom = false;
    [Authored] private List<SkinnedMeshRenderer?> _clothDecorations = [];
    [Authored] private string _clothBonePath = "";

    /// <summary>The slot's name, or the custom key; only a custom key can be set.</summary>
    public string BodyKey
    {
        get => _isCustom ? _bodyKey : _bodyPart.ToString();
        set => _bodyKey = _isCustom ? value : throw new ArgumentException(KeyNotCustom, nameof(value));
    }

    public IReadOnlyList<SkinnedMeshRenderer?> ClothDecorations => _clothDecorations;

    /// <summary>For a rigid piece, the path of its bone below the character's root bone; empty for a skinned piece.</summary>
    public string ClothBonePath { get => _clothBonePath; set => _clothBonePath = value ?? ""; }

    /// <summary>The piece's own copy of the character's root bone, found by <see cref="Init"/>.</summary>
    public Transform? RootBone { get; private set; }

    /// <summary>
    /// Finds the piece's copy of the character's root bone: a child of that name, else the first such node breadth first.
    /// </summary>
    public void Init(Transform transform, Transform? roleRootBone)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (roleRootBone is null)
            throw new ArgumentNullException(nameof(roleRootBone), NoRoleRoot + transform.Name);

        RootBone = ChildNamed(transform, roleRootBone.Name) ?? FindDeepChild(transform, roleRootBone.Name)
            ?? throw new ArgumentException(NoPieceRoot + roleRootBone.Name);
    }

    private static Transform? ChildNamed(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Name == name)
                return child;
        }

        return null;
    }

    /// <summary>The node of that name nearest to the parent, the parent itself first, level by level.</summary>
    private static Transform? FindDeepChild(Transform parent, string name)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(parent);
        while (queue.TryDequeue(out var node))
        {
            if (node.Name == name)
                return node;

            foreach (var child in node.Children)
                queue.Enqueue(child);
        }

        return null;
    }
}

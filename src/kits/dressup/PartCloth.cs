using System.Text;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// A wearable clothing template: one piece of a cloth for one body key. A skinned piece carries its own copy of the
/// character's skeleton, whose root has the name of the character's root bone; a rigid piece names the bone it hangs under.
/// </summary>
public sealed class PartCloth : SceneBehaviour
{
    private const string NoPath = "换装：看到这个异常，八成是骨骼获取出问题了。";
    private const string NoRoleBone = "换装：看到这个异常，一般是相对路径有问题:";

    // Every relative path is built here; the kit runs on the frame thread only.
    private static readonly StringBuilder _str = new();

    [Authored] private string _clothName = "";
    [Authored] private ClothInfo _clothInfo = new();

    static PartCloth() => Engine.Stopped += static () => _str.Clear();

    public string ClothName { get => _clothName; set => _clothName = value ?? ""; }

    public string BodyKey { get => _clothInfo.BodyKey; set => _clothInfo.BodyKey = value; }

    public string ClothBonePath { get => _clothInfo.ClothBonePath; set => _clothInfo.ClothBonePath = value; }

    internal ClothInfo Info => _clothInfo;

    /// <summary>
    /// The path of names from below <paramref name="rootParent"/> down to <paramref name="transform"/>, with the root's name
    /// first when <paramref name="isIncludeRoot"/>; null for no transform.
    /// </summary>
    public static string? GetRelativePath(Transform? transform, Transform? rootParent, bool isIncludeRoot) =>
        RelativePath(transform, rootParent, isIncludeRoot, static (node, root) => node == root);

    /// <summary>
    /// Puts this instance on the character: a rigid piece under its bone, or a skinned piece's meshes onto the character's
    /// skeleton. What it built is recorded in the reference. A skinned piece that does not fit raises, and leaves nothing behind.
    /// </summary>
    internal void ChangeCloth(ChangeClothesRole clothesRole, ClothReference clothReference)
    {
        var roleRoot = clothesRole.RootBone;
        if (ClothBonePath.Length > 0)
        {
            if (roleRoot?.Find(ClothBonePath) is not { } bone)
            {
                Node.Destroy();
                return;
            }

            Transform.SetParent(bone, keepWorldPose: false);
            (Transform.localPosition, Transform.localRotation, Transform.localScale) = (Vector3.Zero, Quaternion.Identity,
                Vector3.One);
            clothReference.Update(BodyKey, Node);
            return;
        }

        var joined = new List<Transform>();
        var moved = new List<SceneNode>();
        try
        {
            _clothInfo.Init(Transform, roleRoot);
            var pieceRoot = _clothInfo.RootBone!;
            CombineTransforms(roleRoot!, pieceRoot, joined);
            foreach (var mesh in _clothInfo.ClothDecorations)
            {
                if (mesh.IfAlive() is not { } renderer)
                    continue;

                var bones = renderer.Bones;
                for (var i = 0; i < bones.Length; i++)
                    bones[i] = FindReplaceBone(bones[i], roleRoot!, pieceRoot);

                var rootBone = FindReplaceBone(renderer.RootBone, roleRoot!, pieceRoot);
                renderer.Transform.SetParent(Transform.Parent, keepWorldPose: false);
                moved.Add(renderer.Node);
                (renderer.Bones, renderer.RootBone) = (bones, rootBone);
            }
        }
        catch
        {
            // Taken out of the character at once, so that nothing finds them before they are gone.
            foreach (var node in moved)
                Discard(node.Transform);

            foreach (var bone in joined)
                Discard(bone);

            Discard(Transform);
            throw;
        }

        foreach (var node in moved)
            clothReference.Update(BodyKey, node);

        Node.Destroy();
    }

    private static string? GetRelativePathByName(Transform? transform, Transform? rootParent, bool isIncludeRoot) =>
        RelativePath(transform, rootParent, isIncludeRoot, static (node, root) => node.Name == root?.Name);

    private static string? RelativePath(Transform? transform, Transform? root, bool includeRoot, Func<Transform, Transform?,
        bool> isRoot)
    {
        if (transform is null)
            return null;

        if (transform == root || isRoot(transform, root))
            return includeRoot ? transform.Name : "";

        _str.Clear().Append(transform.Name);
        var parent = transform.Parent;
        for (; parent is not null && !isRoot(parent, root); parent = parent.Parent)
            _str.Insert(0, '/').Insert(0, parent.Name);

        if (includeRoot && parent is not null)
            _str.Insert(0, '/').Insert(0, parent.Name);

        return _str.ToString();
    }

    /// <summary>
    /// Walks both skeletons together by names; bones of the piece that the character lacks move, with all below them, under
    /// the character's bone of the same place. <paramref name="joined"/> receives them.
    /// </summary>
    private static void CombineTransforms(Transform roleRoot, Transform pieceRoot, List<Transform> joined)
    {
        var pairs = new Queue<(Transform Role, Transform Piece)>();
        var strays = new List<(Transform Bone, Transform Under)>();
        pairs.Enqueue((roleRoot, pieceRoot));
        while (pairs.TryDequeue(out var pair))
        {
            foreach (var child in pair.Piece.Children)
            {
                if (DirectChild(pair.Role, child.Name) is { } counterpart)
                    pairs.Enqueue((counterpart, child));
                else
                    strays.Add((child, pair.Role));
            }
        }

        foreach (var (bone, under) in strays)
        {
            bone.SetParent(under, keepWorldPose: false);
            joined.Add(bone);
        }
    }

    private static void Discard(Transform node)
    {
        node.SetParent(null, keepWorldPose: false);
        node.Node.Destroy();
    }

    private static Transform? DirectChild(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Name == name)
                return child;
        }

        return null;
    }

    /// <summary>The character's bone at the place of the piece's bone; a missing bone stays missing.</summary>
    private static Transform? FindReplaceBone(Transform? current, Transform roleRoot, Transform pieceRoot)
    {
        if (current is null)
            return null;

        if (current == pieceRoot)
            return roleRoot;

        var path = GetRelativePathByName(current, pieceRoot, isIncludeRoot: false);
        if (string.IsNullOrEmpty(path))
            throw new ArgumentNullException(nameof(path), NoPath + current.Name + "," + roleRoot.Name);

        return roleRoot.Find(path) ?? throw new ArgumentNullException("roleBone", NoRoleBone + path);
    }
}

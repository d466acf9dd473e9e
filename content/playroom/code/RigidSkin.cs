namespace Playroom;

/// <summary>
/// Binds each vertex of its skinned renderer's mesh wholly to one bone, in the pose in which the file places the bones, so
/// that flat figures can be drawn by hand as coloured boxes.
/// </summary>
public sealed class RigidSkin : Component, IAfterLoad
{
    /// <summary>For each vertex, the index of its bone in the renderer's bone list.</summary>
    public int[] bones = [];

    public void OnAfterLoad()
    {
        // Copies share the mesh, which the loaded original has already bound.
        if (GetComponent<SkinnedMeshRenderer>() is not { SharedMesh: { } mesh } renderer || mesh.BindPoses.Length > 0)
            return;

        var skeleton = renderer.Bones;
        if (bones.Length != mesh.VertexCount)
            throw new InvalidOperationException($"'{Name}' names {bones.Length} bones for {mesh.VertexCount} vertices.");

        var weights = new BoneWeight[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            if ((uint)bones[i] >= (uint)skeleton.Length)
                throw new InvalidOperationException($"'{Name}': vertex {i} names bone {bones[i]} of {skeleton.Length}.");

            weights[i] = new BoneWeight(1, bones[i]);
        }

        var bindPoses = new Matrix4x4[skeleton.Length];
        for (var i = 0; i < skeleton.Length; i++)
            bindPoses[i] = skeleton[i] is { } bone ? bone.WorldToLocal * Transform.LocalToWorld : Matrix4x4.Identity;

        mesh.BindPoses = bindPoses;
        var counts = new byte[bones.Length];
        Array.Fill(counts, (byte)1);
        mesh.SetBoneWeights(counts, weights);
    }
}

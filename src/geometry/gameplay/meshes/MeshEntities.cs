namespace Lumwick.GamePlay;

/// <summary>A static or skinned renderer seen the same way: its transform, its mesh as a record, and its materials.</summary>
public interface IMeshEntity
{
    Transform Transform { get; }

    /// <summary>
    /// Reading converts the renderer's shared mesh; setting converts the record into a new mesh that it then draws.
    /// </summary>
    PMeshData SharedMesh { get; set; }

    /// <summary>Whether both renderers have the same shared materials in the same order.</summary>
    bool SameMaterial(IMeshEntity other);

    Renderer Renderer { get; }

    internal static bool SameMaterials(Renderer mine, Renderer theirs)
    {
        var (a, b) = (mine.SharedMaterials, theirs.SharedMaterials);
        if (a.Length != b.Length)
        {
            return false;
        }

        for (var i = 0; i < a.Length; i++)
        {
            if (!Equals(a[i], b[i]))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>A mesh renderer, which holds its mesh as well as drawing it.</summary>
public struct PStaticMeshEntity(MeshRenderer renderer) : IMeshEntity
{
    public MeshRenderer renderer = renderer;

    /// <summary>What holds the mesh: the renderer itself.</summary>
    public readonly MeshRenderer filter => renderer;

    public readonly Transform Transform => renderer.Transform;

    public readonly Renderer Renderer => renderer;

    public PMeshData SharedMesh
    {
        readonly get => new(renderer.SharedMesh ?? throw MissingMesh(renderer));
        set => renderer.SharedMesh = value;
    }

    public readonly bool SameMaterial(IMeshEntity other) => IMeshEntity.SameMaterials(renderer, other.Renderer);

    internal static InvalidOperationException MissingMesh(Renderer renderer) =>
        new($"The renderer on '{renderer.Node.Name}' has no mesh.");
}

/// <summary>A skinned renderer; its record's blend-shape deltas come out in world orientation.</summary>
public struct PSkinnedMeshEntity(SkinnedMeshRenderer skinnedMeshRenderer) : IMeshEntity
{
    public SkinnedMeshRenderer skinnedMeshRenderer = skinnedMeshRenderer;

    public readonly Transform Transform => skinnedMeshRenderer.Transform;

    public readonly Renderer Renderer => skinnedMeshRenderer;

    /// <summary>Positions stay in the mesh's space while the blend-shape deltas are turned into world orientation.</summary>
    public PMeshData SharedMesh
    {
        readonly get
        {
            var mesh = skinnedMeshRenderer.SharedMesh ?? throw PStaticMeshEntity.MissingMesh(skinnedMeshRenderer);
            var data = new PMeshData(mesh);
            data.SetBlendsShapeInfoes(mesh, skinnedMeshRenderer.Transform.LocalToWorld);
            return data;
        }
        set => skinnedMeshRenderer.SharedMesh = value;
    }

    public readonly bool SameMaterial(IMeshEntity other) => IMeshEntity.SameMaterials(skinnedMeshRenderer, other.Renderer);

    public static Matrix4x4[]?[] GetBindPoses(PSkinnedMeshEntity[] entitys) =>
        Array.ConvertAll(entitys, static entity => entity.SharedMesh.bindposes);

    public static Transform?[][] GetBones(PSkinnedMeshEntity[] entitys) =>
        Array.ConvertAll(entitys, static entity => entity.skinnedMeshRenderer.Bones);
}

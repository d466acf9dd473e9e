namespace Lumwick.GamePlay;

/// <summary>One blend shape: per frame a weight and one position, normal and tangent delta per vertex.</summary>
public struct BlendShapeInfo
{
    /// <summary>The number of frames.</summary>
    public int count;
    public float[] weight;
    public Vector3[][] deltaVertices;
    public Vector3[][] deltaNormals;
    public Vector3[][] deltaTangents;
}

/// <summary>Names a sub-mesh of one of several meshes with a matrix.</summary>
public struct SubmeshInfo(int meshIndex, int submeshIndex, Matrix4x4 transform)
{
    public int meshIndex = meshIndex;
    public int submeshIndex = submeshIndex;
    public Matrix4x4 Transform = transform;
}

/// <summary>What the skinned combines make: the mesh, its bones and its blend shapes.</summary>
public struct SkinnedMeshInfo
{
    public PMeshData mesh;
    public Transform?[]? bones;
    public BlendShapeInfo[]? blendShape;

    public static PMeshData[] GetMeshArray(SkinnedMeshInfo[] infoes) => Array.ConvertAll(infoes, static info => info.mesh);

    public static Transform?[]?[] GetBonesArray(SkinnedMeshInfo[] infoes) => Array.ConvertAll(infoes, static info => info.bones);
}

namespace Lumwick.GamePlay;

/// <summary>
/// Mesh geometry as plain arrays, to edit or merge and turn back into a new mesh. A copy of the record shares its arrays.
/// </summary>
public struct PMeshData
{
    public Vector3[]? vertices;
    public Vector3[]? normals;

    /// <summary>Three indices a triangle, all sub-meshes together; the descriptors cut it into ranges.</summary>
    public int[]? triangles;
    public Vector4[]? tangents;
    public Vector2[]? uv1;

    /// <summary>The second set of texture coordinates, which light maps read.</summary>
    public Vector2[]? uv2;

    /// <summary>Every vertex's weights, vertex after vertex.</summary>
    public BoneWeight[]? newBoneWeights;

    /// <summary>How many weights each vertex has.</summary>
    public byte[]? newBonePerVertex;
    public int _subMeshCount;
    public SubMeshDescriptor[]? subMeshes;
    public Matrix4x4[]? bindposes;
    public BlendShapeInfo[]? blendShapeInfoes;

    public PMeshData(Mesh mesh)
    {
        vertices = mesh.GetVertices();
        normals = mesh.GetNormals();
        triangles = mesh.GetIndexList();
        tangents = mesh.GetTangents();
        uv1 = mesh.GetUvs(0);
        uv2 = mesh.GetUvs(1);
        _subMeshCount = mesh.SubMeshCount;
        subMeshes = new SubMeshDescriptor[_subMeshCount];
        for (var i = 0; i < _subMeshCount; i++)
        {
            subMeshes[i] = mesh.GetSubMesh(i);
        }

        bindposes = mesh.BindPoses;
        newBoneWeights = mesh.GetAllBoneWeights();
        newBonePerVertex = mesh.GetBonesPerVertex();
        blendShapeInfoes = PMeshTool.GetBlendShapeInfo(mesh, Matrix4x4.Identity);
    }

    public readonly int VertexCount => vertices?.Length ?? 0;

    public readonly int NormalCount => normals?.Length ?? 0;

    public readonly int TangentCount => tangents?.Length ?? 0;

    public readonly int UVCount => uv1?.Length ?? 0;

    public readonly int UV2Count => uv2?.Length ?? 0;

    public readonly int BlendShapeCount => blendShapeInfoes?.Length ?? 0;

    public readonly int TriangleCount => (triangles?.Length ?? 0) / 3;

    /// <summary>Setting it keeps the descriptors that still fit and adds zeroed ones; negatives count as 0.</summary>
    public int SubMeshCount
    {
        readonly get => _subMeshCount;
        set
        {
            _subMeshCount = Math.Max(value, 0);
            ReSizeSubmesh();
        }
    }

    public static implicit operator PMeshData(Mesh mesh) => new(mesh);

    /// <summary>Always a new mesh. Indices keep their 32-bit values, so meshes beyond 65,535 vertices stay whole.</summary>
    public static implicit operator Mesh(PMeshData data)
    {
        var mesh = new Mesh();
        mesh.SetVertices(data.vertices);
        if (data.uv1 is not null)
        {
            mesh.SetUvs(data.uv1, 0);
        }

        if (data.uv2 is not null)
        {
            mesh.SetUvs(data.uv2, 1);
        }

        var indices = data.triangles ?? [];
        mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt32);
        mesh.SetIndexBufferData(indices, 0, 0, indices.Length);
        if (data.normals is not null)
        {
            mesh.SetNormals(data.normals);
        }

        if (data.tangents is not null)
        {
            mesh.SetTangents(data.tangents);
        }

        mesh.SubMeshCount = Math.Max(data._subMeshCount, 1);
        for (var i = 0; i < data._subMeshCount && i < (data.subMeshes?.Length ?? 0); i++)
        {
            mesh.SetSubMesh(i, data.subMeshes![i]);
        }

        if (data.bindposes is not null)
        {
            mesh.BindPoses = data.bindposes;
        }

        if (data.newBonePerVertex is { Length: > 0 } perVertex && data.newBoneWeights is { Length: > 0 } weights)
        {
            mesh.SetBoneWeights(perVertex, weights);
        }

        if (data.blendShapeInfoes is not null)
        {
            PMeshTool.SetBlendShapeInfo(mesh, data.blendShapeInfoes);
        }

        return mesh;
    }

    /// <summary>Makes the descriptor array as long as the sub-mesh count, keeping the descriptors that fit.</summary>
    public void ReSizeSubmesh()
    {
        var resized = new SubMeshDescriptor[_subMeshCount];
        subMeshes?.AsSpan(0, Math.Min(_subMeshCount, subMeshes.Length)).CopyTo(resized);
        subMeshes = resized;
    }

    /// <summary>The second set for index 1, the first for any other.</summary>
    public readonly Vector2[]? GetUV(int index) => index == 1 ? uv2 : uv1;

    /// <summary>Takes the mesh's blend shapes with their deltas turned by the matrix.</summary>
    public void SetBlendsShapeInfoes(Mesh mesh, Matrix4x4 transform) =>
        blendShapeInfoes = PMeshTool.GetBlendShapeInfo(mesh, transform);
}

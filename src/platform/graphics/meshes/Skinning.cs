namespace Lumwick.Platform;

/// <summary>
/// Deforms a mesh on the processor: blend shapes first, then bones. It keeps the mesh's rest vertices until the mesh changes,
/// and its own buffers, so that a pose costs no allocation.
/// </summary>
internal sealed class Skinning
{
    private Vector3[] _restPositions = [];
    private Vector3[] _restNormals = [];
    private Vector4[] _restTangents = [];
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Matrix4x4[] _matrices = [];
    private Mesh? _source;
    private int _sourceVersion = -1;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector4> Tangents => _tangents;

    /// <summary>
    /// Poses the mesh into the space that <paramref name="toTarget"/> leads to from world space. A bone that is missing, or a
    /// mesh without bones, leaves the vertices where the mesh puts them under <paramref name="meshToWorld"/>.
    /// </summary>
    public void Run(
        Mesh mesh, ReadOnlySpan<float> shapeWeights, ReadOnlySpan<Transform?> bones, in Matrix4x4 toTarget,
        in Matrix4x4 meshToWorld)
    {
        LoadRest(mesh);
        _restPositions.CopyTo(_positions, 0);
        _restNormals.CopyTo(_normals, 0);
        _restTangents.CopyTo(_tangents, 0);
        var shapes = mesh.BlendShapes;
        for (var i = 0; i < shapes.Count && i < shapeWeights.Length; i++)
        {
            shapes[i].Apply(shapeWeights[i], _positions, _normals, _tangents);
        }

        var bindPoses = mesh.BindPoseSpan;
        var counts = mesh.BonesPerVertexSpan;
        var rest = toTarget * meshToWorld;
        if (counts.Length != _positions.Length || bindPoses.IsEmpty)
        {
            Transform(rest);
            return;
        }

        PrepareMatrices(bindPoses, bones, toTarget, rest);
        Deform(counts, mesh.BoneWeightSpan);
    }

    /// <summary>Moves the vertices, as they are, by one matrix.</summary>
    private void Transform(in Matrix4x4 matrix)
    {
        for (var i = 0; i < _positions.Length; i++)
        {
            _positions[i] = matrix.MultiplyPoint3x4(_positions[i]);
        }

        for (var i = 0; i < _normals.Length; i++)
        {
            _normals[i] = matrix.MultiplyVector(_normals[i]).Normalized;
        }

        for (var i = 0; i < _tangents.Length; i++)
        {
            _tangents[i] = TransformTangent(matrix, _tangents[i]);
        }
    }

    private void PrepareMatrices(
        ReadOnlySpan<Matrix4x4> bindPoses, ReadOnlySpan<Transform?> bones, in Matrix4x4 toTarget, in Matrix4x4 rest)
    {
        // One more at the end, for weights on bones that have no bind pose: they leave their vertices where the mesh has them.
        if (_matrices.Length != bindPoses.Length + 1)
        {
            _matrices = new Matrix4x4[bindPoses.Length + 1];
        }

        _matrices[^1] = rest;

        for (var i = 0; i < bindPoses.Length; i++)
        {
            _matrices[i] = i < bones.Length && bones[i].IsAlive()
                ? toTarget * bones[i]!.LocalToWorld * bindPoses[i]
                : rest;
        }
    }

    private void Deform(ReadOnlySpan<byte> counts, ReadOnlySpan<BoneWeight> weights)
    {
        var (hasNormals, hasTangents) = (_normals.Length == counts.Length, _tangents.Length == counts.Length);
        var next = 0;
        for (var vertex = 0; vertex < counts.Length; vertex++)
        {
            var count = counts[vertex];
            if (count == 0)
            {
                continue;
            }

            // The weighted matrix moves position, normal and tangent alike.
            var blended = default(Matrix4x4);
            for (var end = next + count; next < end; next++)
            {
                var weight = weights[next];
                Accumulate(ref blended, _matrices[Math.Min(weight.BoneIndex, _matrices.Length - 1)], weight.Weight);
            }

            _positions[vertex] = blended.MultiplyPoint3x4(_positions[vertex]);
            if (hasNormals)
            {
                _normals[vertex] = blended.MultiplyVector(_normals[vertex]).Normalized;
            }

            if (hasTangents)
            {
                _tangents[vertex] = TransformTangent(blended, _tangents[vertex]);
            }
        }
    }

    private static void Accumulate(ref Matrix4x4 sum, in Matrix4x4 matrix, float weight)
    {
        sum.m00 += matrix.m00 * weight;
        sum.m10 += matrix.m10 * weight;
        sum.m20 += matrix.m20 * weight;
        sum.m01 += matrix.m01 * weight;
        sum.m11 += matrix.m11 * weight;
        sum.m21 += matrix.m21 * weight;
        sum.m02 += matrix.m02 * weight;
        sum.m12 += matrix.m12 * weight;
        sum.m22 += matrix.m22 * weight;
        sum.m03 += matrix.m03 * weight;
        sum.m13 += matrix.m13 * weight;
        sum.m23 += matrix.m23 * weight;
    }

    private static Vector4 TransformTangent(in Matrix4x4 matrix, Vector4 tangent)
    {
        var direction = matrix.MultiplyVector(new Vector3(tangent.x, tangent.y, tangent.z)).Normalized;
        return new Vector4(direction.x, direction.y, direction.z, tangent.w);
    }

    private void LoadRest(Mesh mesh)
    {
        if (_source == mesh && _sourceVersion == mesh.Version)
        {
            return;
        }

        (_source, _sourceVersion) = (mesh, mesh.Version);
        (_restPositions, _restNormals, _restTangents) = (mesh.GetVertices(), mesh.GetNormals(), mesh.GetTangents());
        _positions = new Vector3[_restPositions.Length];
        _normals = new Vector3[_restNormals.Length];
        _tangents = new Vector4[_restTangents.Length];
    }
}

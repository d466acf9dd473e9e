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
    private Row[] _rows = [];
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
        var shaped = IsShaped(mesh, shapeWeights);
        if (shaped)
        {
            _restPositions.CopyTo(_positions, 0);
            _restNormals.CopyTo(_normals, 0);
            _restTangents.CopyTo(_tangents, 0);
            var shapes = mesh.BlendShapes;
            for (var i = 0; i < shapes.Count && i < shapeWeights.Length; i++)
            {
                shapes[i].Apply(shapeWeights[i], _positions, _normals, _tangents);
            }
        }

        // Without shapes the rest is read where it lies, rather than copied first.
        var from = shaped ? new Source(_positions, _normals, _tangents) : new Source(_restPositions, _restNormals, _restTangents);
        var bindPoses = mesh.BindPoseSpan;
        var counts = mesh.BonesPerVertexSpan;
        var rest = toTarget * meshToWorld;
        if (counts.Length != _positions.Length || bindPoses.IsEmpty)
        {
            Transform(rest, from);
            return;
        }

        PrepareMatrices(bindPoses, bones, toTarget, rest);
        Deform(counts, mesh.BoneWeightSpan, from);
    }

    /// <summary>Whether a blend shape may move the mesh; a weight of 0 never does.</summary>
    private static bool IsShaped(Mesh mesh, ReadOnlySpan<float> shapeWeights)
    {
        var count = Math.Min(mesh.BlendShapes.Count, shapeWeights.Length);
        for (var i = 0; i < count; i++)
        {
            if (shapeWeights[i] != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves the vertices, as they are, by one matrix.</summary>
    private void Transform(in Matrix4x4 matrix, Source from)
    {
        for (var i = 0; i < _positions.Length; i++)
        {
            _positions[i] = matrix.MultiplyPoint3x4(from.Positions[i]);
        }

        for (var i = 0; i < _normals.Length; i++)
        {
            _normals[i] = matrix.MultiplyVector(from.Normals[i]).Normalized;
        }

        for (var i = 0; i < _tangents.Length; i++)
        {
            _tangents[i] = TransformTangent(matrix, from.Tangents[i]);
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

        if (_rows.Length != _matrices.Length)
        {
            _rows = new Row[_matrices.Length];
        }

        for (var i = 0; i < _matrices.Length; i++)
        {
            _rows[i] = new Row(_matrices[i]);
        }
    }

    private void Deform(ReadOnlySpan<byte> counts, ReadOnlySpan<BoneWeight> weights, Source from)
    {
        var (hasNormals, hasTangents) = (_normals.Length == counts.Length, _tangents.Length == counts.Length);
        if (!hasNormals)
        {
            from.Normals.CopyTo(_normals);
        }

        if (!hasTangents)
        {
            from.Tangents.CopyTo(_tangents);
        }

        if (hasNormals && !hasTangents)
        {
            DeformPositionsAndNormals(counts, weights, from.Positions[..counts.Length], from.Normals[..counts.Length]);
            return;
        }

        var rows = _rows.AsSpan();
        var (last, next) = (rows.Length - 1, 0);
        for (var vertex = 0; vertex < counts.Length; vertex++)
        {
            var count = counts[vertex];
            if (count == 0)
            {
                _positions[vertex] = from.Positions[vertex];
                if (hasNormals)
                {
                    _normals[vertex] = from.Normals[vertex];
                }

                if (hasTangents)
                {
                    _tangents[vertex] = from.Tangents[vertex];
                }

                continue;
            }

            var blended = Blend(weights.Slice(next, count), rows, last);
            next += count;
            _positions[vertex] = blended.MultiplyPoint3x4(from.Positions[vertex]);
            if (hasNormals)
            {
                _normals[vertex] = blended.MultiplyVector(from.Normals[vertex]).Normalized;
            }

            if (hasTangents)
            {
                var tangent = from.Tangents[vertex];
                var direction = blended.MultiplyVector(new Vector3(tangent.x, tangent.y, tangent.z)).Normalized;
                _tangents[vertex] = new Vector4(direction.x, direction.y, direction.z, tangent.w);
            }
        }
    }

    /// <summary>
    /// The common case, a mesh with normals and without tangents, in a loop of its own: it holds few enough values for the
    /// processor's registers, where the general loop spills some at every weight.
    /// </summary>
    private void DeformPositionsAndNormals(
        ReadOnlySpan<byte> counts, ReadOnlySpan<BoneWeight> weights, ReadOnlySpan<Vector3> fromPositions,
        ReadOnlySpan<Vector3> fromNormals)
    {
        var (positions, normals) = (_positions, _normals);
        var rows = _rows.AsSpan();
        var (last, next) = (rows.Length - 1, 0);
        for (var vertex = 0; vertex < counts.Length; vertex++)
        {
            var count = counts[vertex];
            if (count == 0)
            {
                positions[vertex] = fromPositions[vertex];
                normals[vertex] = fromNormals[vertex];
                continue;
            }

            var blended = Blend(weights.Slice(next, count), rows, last);
            next += count;
            positions[vertex] = blended.MultiplyPoint3x4(fromPositions[vertex]);
            normals[vertex] = blended.MultiplyVector(fromNormals[vertex]).Normalized;
        }
    }

    /// <summary>
    /// The weighted matrix of one vertex, which moves its position, normal and tangent alike. Its rows are summed four lanes at
    /// a time, in the order and with the roundings of one sum per element.
    /// </summary>
    private static Row Blend(ReadOnlySpan<BoneWeight> weights, ReadOnlySpan<Row> rows, int last)
    {
        var (x, y, z) = (System.Numerics.Vector4.Zero, System.Numerics.Vector4.Zero, System.Numerics.Vector4.Zero);

        // Four bones a vertex is the common layout; spelled out, the four sums need no loop.
        if (weights.Length == 4)
        {
            ref readonly var a = ref rows[Math.Min(weights[0].BoneIndex, last)];
            ref readonly var b = ref rows[Math.Min(weights[1].BoneIndex, last)];
            ref readonly var c = ref rows[Math.Min(weights[2].BoneIndex, last)];
            ref readonly var d = ref rows[Math.Min(weights[3].BoneIndex, last)];
            var (wa, wb, wc, wd) = (weights[0].Weight, weights[1].Weight, weights[2].Weight, weights[3].Weight);
            return new Row(
                x + a.X * wa + b.X * wb + c.X * wc + d.X * wd,
                y + a.Y * wa + b.Y * wb + c.Y * wc + d.Y * wd,
                z + a.Z * wa + b.Z * wb + c.Z * wc + d.Z * wd);
        }

        foreach (var weight in weights)
        {
            ref readonly var row = ref rows[Math.Min(weight.BoneIndex, last)];
            (x, y, z) = (x + row.X * weight.Weight, y + row.Y * weight.Weight, z + row.Z * weight.Weight);
        }

        return new Row(x, y, z);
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

    /// <summary>The vertices that a pose starts from: the rest, or the rest with shapes applied.</summary>
    private readonly ref struct Source(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Vector4> tangents)
    {
        public ReadOnlySpan<Vector3> Positions { get; } = positions;

        public ReadOnlySpan<Vector3> Normals { get; } = normals;

        public ReadOnlySpan<Vector4> Tangents { get; } = tangents;
    }

    /// <summary>The top three rows of a matrix, each with its translation in the fourth lane.</summary>
    private readonly struct Row(System.Numerics.Vector4 x, System.Numerics.Vector4 y, System.Numerics.Vector4 z)
    {
        public Row(in Matrix4x4 m)
            : this(new(m.m00, m.m01, m.m02, m.m03), new(m.m10, m.m11, m.m12, m.m13), new(m.m20, m.m21, m.m22, m.m23))
        {
        }

        public System.Numerics.Vector4 X { get; } = x;

        public System.Numerics.Vector4 Y { get; } = y;

        public System.Numerics.Vector4 Z { get; } = z;

        public Vector3 MultiplyVector(Vector3 v) => new(
            X.X * v.x + X.Y * v.y + X.Z * v.z,
            Y.X * v.x + Y.Y * v.y + Y.Z * v.z,
            Z.X * v.x + Z.Y * v.y + Z.Z * v.z);

        public Vector3 MultiplyPoint3x4(Vector3 p) => MultiplyVector(p) + new Vector3(X.W, Y.W, Z.W);
    }
}

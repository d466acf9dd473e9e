namespace Lumwick.Platform;

/// <summary>How strongly one bone pulls a vertex.</summary>
public readonly record struct BoneWeight(float Weight, int BoneIndex);

// What bones and blend shapes need of a mesh: bind poses, weights with a count per vertex, and shape frames.
public sealed partial class Mesh
{
    [Authored] private Matrix4x4[] _bindPoses = [];
    [Authored] private byte[] _bonesPerVertex = [];
    [Authored] private BoneWeight[] _boneWeights = [];
    [Authored] private readonly List<BlendShape> _blendShapes = [];

    /// <summary>For each bone, from the mesh's space to the bone's space in the pose in which the mesh was made.</summary>
    public Matrix4x4[] BindPoses
    {
        get => [.. _bindPoses];
        set
        {
            _bindPoses = [.. value];
            Version++;
        }
    }

    public int BlendShapeCount => _blendShapes.Count;

    internal ReadOnlySpan<Matrix4x4> BindPoseSpan => _bindPoses;

    internal ReadOnlySpan<byte> BonesPerVertexSpan => _bonesPerVertex;

    internal ReadOnlySpan<BoneWeight> BoneWeightSpan => _boneWeights;

    internal IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    /// <summary>
    /// Gives each vertex its own number of weights, which follow one another in the order of the vertices, heaviest first.
    /// </summary>
    public void SetBoneWeights(ReadOnlySpan<byte> bonesPerVertex, ReadOnlySpan<BoneWeight> weights)
    {
        var total = 0;
        foreach (var count in bonesPerVertex)
        {
            total += count;
        }

        if (total != weights.Length)
        {
            throw new ArgumentException(
                $"Mesh '{Name}': the counts per vertex add up to {total}, but there are {weights.Length} weights.",
                nameof(weights));
        }

        foreach (var weight in weights)
        {
            if (weight.BoneIndex < 0)
            {
                throw new ArgumentException($"Mesh '{Name}': the bone index {weight.BoneIndex} is negative.", nameof(weights));
            }
        }

        (_bonesPerVertex, _boneWeights) = (bonesPerVertex.ToArray(), weights.ToArray());
        Version++;
    }

    /// <summary>A copy of the number of weights of each vertex; empty for a mesh without bones.</summary>
    public byte[] GetBonesPerVertex() => [.. _bonesPerVertex];

    /// <summary>A copy of every weight, vertex after vertex.</summary>
    public BoneWeight[] GetAllBoneWeights() => [.. _boneWeights];

    /// <summary>
    /// Adds a frame to the shape of that name, or a new shape. A shape's frames have rising weights; at a frame's weight the
    /// shape moves the vertices by exactly its deltas. Normal and tangent deltas may be empty.
    /// </summary>
    public void AddBlendShapeFrame(
        string name, float weight, ReadOnlySpan<Vector3> deltaVertices, ReadOnlySpan<Vector3> deltaNormals = default,
        ReadOnlySpan<Vector3> deltaTangents = default)
    {
        var vertexCount = VertexCount;
        foreach (var (deltas, what) in (ReadOnlySpan<(int, string)>)
                 [(deltaVertices.Length, "position"), (deltaNormals.Length, "normal"), (deltaTangents.Length, "tangent")])
        {
            if (deltas != vertexCount && (deltas != 0 || what == "position"))
            {
                throw new ArgumentException(
                    $"Mesh '{Name}', blend shape '{name}': {deltas} {what} deltas for {vertexCount} vertices.");
            }
        }

        var index = GetBlendShapeIndex(name);
        var shape = index < 0 ? null : _blendShapes[index];
        if (shape is null)
        {
            _blendShapes.Add(shape = new BlendShape { Name = name });
        }
        else if (weight <= shape.Frames[^1].Weight)
        {
            throw new ArgumentException(
                $"Mesh '{Name}', blend shape '{name}': the frame's weight {weight} is not above the last one's.", nameof(weight));
        }

        shape.Frames.Add(new BlendShapeFrame
        {
            Weight = weight,
            Vertices = deltaVertices.ToArray(),
            Normals = deltaNormals.ToArray(),
            Tangents = deltaTangents.ToArray(),
        });
        Version++;
    }

    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        Version++;
    }

    /// <summary>Drops what refers to the vertices by their order, which would not fit others.</summary>
    private void ClearSkinning()
    {
        if (_bindPoses.Length + _bonesPerVertex.Length + _blendShapes.Count > 0)
        {
            (_bindPoses, _bonesPerVertex, _boneWeights) = ([], [], []);
            ClearBlendShapes();
        }
    }

    /// <summary>The index of the shape of that name, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < _blendShapes.Count; i++)
        {
            if (_blendShapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public string GetBlendShapeName(int shape) => ShapeAt(shape).Name;

    public int GetBlendShapeFrameCount(int shape) => ShapeAt(shape).Frames.Count;

    public float GetBlendShapeFrameWeight(int shape, int frame) => FrameAt(shape, frame).Weight;

    /// <summary>Copies a frame's deltas into arrays of the vertex count; missing normal or tangent deltas are zeros.</summary>
    public void GetBlendShapeFrameVertices(
        int shape, int frame, Span<Vector3> deltaVertices, Span<Vector3> deltaNormals, Span<Vector3> deltaTangents)
    {
        var found = FrameAt(shape, frame);
        Fill(found.Vertices, deltaVertices);
        Fill(found.Normals, deltaNormals);
        Fill(found.Tangents, deltaTangents);

        static void Fill(Vector3[] source, Span<Vector3> target)
        {
            if (target.IsEmpty)
            {
                return;
            }

            target.Clear();
            source.AsSpan(0, Math.Min(source.Length, target.Length)).CopyTo(target);
        }
    }

    private BlendShape ShapeAt(int shape) =>
        (uint)shape < (uint)_blendShapes.Count
            ? _blendShapes[shape]
            : throw new ArgumentOutOfRangeException(nameof(shape), $"Mesh '{Name}' has {_blendShapes.Count} blend shapes.");

    private BlendShapeFrame FrameAt(int shape, int frame)
    {
        var frames = ShapeAt(shape).Frames;
        return (uint)frame < (uint)frames.Count
            ? frames[frame]
            : throw new ArgumentOutOfRangeException(
                nameof(frame), $"Blend shape {shape} of mesh '{Name}' has {frames.Count} frames.");
    }

    /// <summary>A named set of frames that move vertices.</summary>
    internal sealed class BlendShape
    {
        [Authored]
        public string Name { get; set; } = "";

        [Authored]
        public List<BlendShapeFrame> Frames { get; } = [];

        /// <summary>Adds the shape at a weight to positions, normals and tangents, between the two frames around it.</summary>
        public void Apply(float weight, Span<Vector3> positions, Span<Vector3> normals, Span<Vector4> tangents)
        {
            if (weight == 0 || Frames.Count == 0)
            {
                return;
            }

            var next = 0;
            while (next < Frames.Count - 1 && Frames[next].Weight < weight)
            {
                next++;
            }

            var to = Frames[next];
            if (next == 0 || weight > to.Weight)
            {
                // Below the first frame the shape grows from nothing; above the last it goes on at the same rate.
                var share = to.Weight == 0 ? 1 : weight / to.Weight;
                to.AddTo(share, positions, normals, tangents);
                return;
            }

            var from = Frames[next - 1];
            var t = (weight - from.Weight) / (to.Weight - from.Weight);
            from.AddTo(1 - t, positions, normals, tangents);
            to.AddTo(t, positions, normals, tangents);
        }
    }

    /// <summary>The deltas of a shape at one weight.</summary>
    internal sealed class BlendShapeFrame
    {
        [Authored]
        public float Weight { get; set; }

        [Authored]
        public Vector3[] Vertices { get; set; } = [];

        [Authored]
        public Vector3[] Normals { get; set; } = [];

        [Authored]
        public Vector3[] Tangents { get; set; } = [];

        public void AddTo(float share, Span<Vector3> positions, Span<Vector3> normals, Span<Vector4> tangents)
        {
            Add(Vertices, share, positions);
            Add(Normals, share, normals.Length == Normals.Length ? normals : []);
            if (tangents.Length == Tangents.Length)
            {
                for (var i = 0; i < Tangents.Length; i++)
                {
                    var delta = Tangents[i] * share;
                    (tangents[i].x, tangents[i].y, tangents[i].z) =
                        (tangents[i].x + delta.x, tangents[i].y + delta.y, tangents[i].z + delta.z);
                }
            }
        }

        private static void Add(Vector3[] deltas, float share, Span<Vector3> values)
        {
            var count = Math.Min(deltas.Length, values.Length);
            for (var i = 0; i < count; i++)
            {
                values[i] += deltas[i] * share;
            }
        }
    }
}

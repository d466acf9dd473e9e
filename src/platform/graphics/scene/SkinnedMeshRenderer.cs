namespace Lumwick.Platform;

/// <summary>
/// Draws a mesh that bones and blend shapes deform, in its node's space. Each bone stands for the bind pose of the same index.
/// The pose is worked out on the processor whenever a bone, the node, a weight or the mesh has changed.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Authored] private Transform?[] _bones = [];
    [Authored] private float[] _blendShapeWeights = [];

    private readonly Skinning _skinning = new();
    private readonly List<int> _poseStamp = [];
    private Mesh? _posed;
    private Mesh? _posedFrom;
    private int _posedFromVersion = -1;
    private bool _poseChanged = true;

    /// <summary>The mesh at rest; the renderer never changes it.</summary>
    [Authored]
    public Mesh? SharedMesh { get => field.IfAlive(); set; }

    /// <summary>The bone from which the skeleton hangs; the pose does not depend on it.</summary>
    [Authored]
    public Transform? RootBone { get => field.IfAlive(); set; }

    /// <summary>A new array each time; a bone may be null.</summary>
    public Transform?[] Bones
    {
        get => [.. _bones];
        set => (_bones, _poseChanged) = ([.. value], true);
    }

    public override Bounds Bounds
    {
        get
        {
            if (SharedMesh is null)
            {
                return new Bounds(Transform.position, Vector3.Zero);
            }

            return Pose().Bounds.Transformed(Transform.LocalToWorld);
        }
    }

    /// <summary>The weight of a blend shape, by default from 0 to its last frame's weight; 0 until it is set.</summary>
    public float GetBlendShapeWeight(int shape)
    {
        CheckShape(shape);
        return shape < _blendShapeWeights.Length ? _blendShapeWeights[shape] : 0;
    }

    public void SetBlendShapeWeight(int shape, float weight)
    {
        CheckShape(shape);
        if (_blendShapeWeights.Length <= shape)
        {
            Array.Resize(ref _blendShapeWeights, shape + 1);
        }

        _blendShapeWeights[shape] = weight;
        _poseChanged = true;
    }

    /// <summary>
    /// Writes the current pose into another mesh, with the shared mesh's other attributes and indices, and without its bones and
    /// shapes. The positions are in the node's space, so that the mesh under the node's matrix covers what the renderer draws;
    /// <paramref name="useScale"/> applies the node's scale to them instead, leaving only its position and rotation out.
    /// </summary>
    public void BakeMesh(Mesh mesh, bool useScale = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (SharedMesh is not { } source)
        {
            mesh.Clear();
            return;
        }

        if (mesh == source)
        {
            throw new ArgumentException(
                $"'{Name}' cannot bake into its own shared mesh '{source.Name}', which holds the pose at rest.", nameof(mesh));
        }

        var toTarget = useScale
            ? Matrix4x4.Rotate(Quaternion.Inverse(Transform.rotation)) * Matrix4x4.Translate(-Transform.position)
            : Transform.WorldToLocal;
        _skinning.Run(source, _blendShapeWeights, _bones, toTarget, Transform.LocalToWorld);
        CopyLayout(source, mesh);
        WritePose(mesh);

        // The renderer's own mesh may now lag behind the arrays that it shares.
        _poseStamp.Clear();
    }

    protected internal override bool IsDrawnBy(Camera camera) => SharedMesh is not null;

    protected internal override void Draw(in DrawCall call)
    {
        if (SharedMesh is { } source)
        {
            call.DrawMesh(Pose(), Transform.LocalToWorld, Math.Min(call.Part, source.SubMeshCount - 1));
        }
    }

    protected override void OnDestroyed()
    {
        _posed?.DestroyNow();
        base.OnDestroyed();
    }

    private static void CopyLayout(Mesh source, Mesh target)
    {
        target.Clear();
        for (var channel = 0; channel < Mesh.UvChannelCount; channel++)
        {
            if (source.Has(VertexSemantic.Uv0 + channel))
            {
                target.SetUvs(source.GetUvs(channel), channel);
            }
        }

        if (source.Has(VertexSemantic.Color))
        {
            target.SetColors(source.GetColors());
        }

        target.SubMeshCount = source.SubMeshCount;
        for (var subMesh = 0; subMesh < source.SubMeshCount; subMesh++)
        {
            target.SetIndices(source.GetIndices(subMesh), source.GetTopology(subMesh), subMesh);
        }
    }

    private void CheckShape(int shape)
    {
        var count = SharedMesh?.BlendShapeCount ?? 0;
        if ((uint)shape >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(shape), $"'{Name}' has {count} blend shapes.");
        }
    }

    /// <summary>The mesh that is drawn, posed anew when anything that the pose depends on has changed.</summary>
    private Mesh Pose()
    {
        var source = SharedMesh!;
        _posed ??= new Mesh { Name = Name + " (Posed)" };
        if (_posedFrom != source || _posedFromVersion != source.Version)
        {
            (_posedFrom, _posedFromVersion) = (source, source.Version);
            CopyLayout(source, _posed);
            _poseStamp.Clear();
        }

        if (!_poseChanged && IsPoseCurrent())
        {
            return _posed;
        }

        _poseChanged = false;
        _skinning.Run(source, _blendShapeWeights, _bones, Transform.WorldToLocal, Transform.LocalToWorld);
        WritePose(_posed);
        StampPose();
        return _posed;
    }

    private void WritePose(Mesh mesh)
    {
        mesh.SetVertices(_skinning.Positions);
        if (!_skinning.Normals.IsEmpty)
        {
            mesh.SetNormals(_skinning.Normals);
        }

        if (!_skinning.Tangents.IsEmpty)
        {
            mesh.SetTangents(_skinning.Tangents);
        }
    }

    private bool IsPoseCurrent()
    {
        if (_poseStamp.Count != _bones.Length + 1 || _poseStamp[0] != Transform.Version)
        {
            return false;
        }

        for (var i = 0; i < _bones.Length; i++)
        {
            if (_poseStamp[i + 1] != (_bones[i].IfAlive()?.Version ?? -1))
            {
                return false;
            }
        }

        return true;
    }

    private void StampPose()
    {
        _poseStamp.Clear();
        _poseStamp.Add(Transform.Version);
        foreach (var bone in _bones)
        {
            _poseStamp.Add(bone.IfAlive()?.Version ?? -1);
        }
    }
}

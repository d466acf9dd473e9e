/*
 * Skins one random mesh in three ways, so that the renderer's bake can be timed against two
 * hand-written loops and checked against them. The constructor builds a chain of bones and the
 * mesh; Skin, SkinBare and SkinVector each call Bend to move to the next pose and then compute
 * every vertex. Both loops write to the same arrays and the same bare mesh, so these hold only the
 * result of the loop that ran last. CheckSame sets the pose counter back between the renderer and
 * a loop, so that both skin the same pose.
 */
using Lumwick.Platform;

/// <summary>
/// A mesh of 5,000 vertices on 30 bones, four a vertex, posed by the renderer, by a plain loop and by a loop over vector rows.
/// </summary>
internal sealed class SkinnedBody
{
    private const int VertexCount = 5000;
    private const int BoneCount = 30;
    private const int WeightsPerVertex = 4;

    private readonly SkinnedMeshRenderer _renderer;
    private readonly Transform[] _bones = new Transform[BoneCount];
    private readonly Matrix4x4[] _bindPoses = new Matrix4x4[BoneCount];
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly BoneWeight[] _weights;
    private readonly Matrix4x4[] _skin = new Matrix4x4[BoneCount];
    private readonly Rows[] _rows = new Rows[BoneCount];
    private readonly Vector3[] _barePositions = new Vector3[VertexCount];
    private readonly Vector3[] _bareNormals = new Vector3[VertexCount];
    private readonly Mesh _baked = new();
    private readonly Mesh _bare = new();
    /// <summary>
    /// Selects the pose: Bend derives every bone's angle from it, so equal values give equal poses.
    /// </summary>
    private int _turn;

    public SkinnedBody()
    {
        // A fixed seed repeats the same mesh in each run, as long as positions, normals and
        // weights are drawn in this order.
        SharedRandom.Seed(3);
        _renderer = new SceneNode("Body").AddComponent<SkinnedMeshRenderer>();
        for (var i = 0; i < BoneCount; i++)
        {
            _bones[i] = new SceneNode($"Bone {i}").Transform;
            // Each bone hangs from the one before it, so a bend low in the chain carries all the
            // bones above it.
            _bones[i].SetParent(i == 0 ? _renderer.Transform : _bones[i - 1], keepWorldPose: false);
            _bones[i].localPosition = Vector3.Up;
            // Taken once the bone has its parent and rest position. It maps mesh space to the
            // bone's space at rest, so until a bone turns, its skinning matrix comes to the
            // identity.
            _bindPoses[i] = _bones[i].WorldToLocal * _renderer.Transform.LocalToWorld;
        }

        _positions = [.. Enumerable.Range(0, VertexCount).Select(_ => SharedRandom.InsideUnitSphere * BoneCount)];
        _normals = [.. Enumerable.Range(0, VertexCount).Select(_ => SharedRandom.OnUnitSphere)];
        // The four weights of vertex v lie at 4v to 4v + 3, and 0.4 + 3 * 0.2 = 1, so blending
        // does not scale the bones' translations. A vertex may draw the same bone twice; its
        // shares then simply add up.
        _weights = [.. Enumerable.Range(0, VertexCount * WeightsPerVertex)
            .Select(i => new BoneWeight(i % WeightsPerVertex == 0 ? 0.4f : 0.2f, SharedRandom.Range(0, BoneCount)))];

        var mesh = new Mesh();
        mesh.SetVertices(_positions);
        mesh.SetNormals(_normals);
        mesh.SetBoneWeights(Enumerable.Repeat((byte)WeightsPerVertex, VertexCount).ToArray(), _weights);
        mesh.BindPoses = _bindPoses;
        (_renderer.SharedMesh, _renderer.Bones) = (mesh, _bones);
    }

    public void Skin()
    {
        Bend();
        _renderer.BakeMesh(_baked);
    }

    /// <summary>The same sums without the renderer: a matrix for each bone, then the weighted matrix of each vertex.</summary>
    public void SkinBare()
    {
        Bend();
        var toRoot = _renderer.Transform.WorldToLocal;
        for (var i = 0; i < BoneCount; i++)
        {
            // Read from right to left: mesh space to the bone at rest, out to the world by the
            // bone's present pose, and back into the renderer's space.
            _skin[i] = toRoot * _bones[i].LocalToWorld * _bindPoses[i];
        }

        for (var vertex = 0; vertex < VertexCount; vertex++)
        {
            // Only the top three rows are summed. The bottom row stays zero, which the affine
            // multiplications below do not read.
            var sum = default(Matrix4x4);
            for (var k = vertex * WeightsPerVertex; k < (vertex + 1) * WeightsPerVertex; k++)
            {
                ref readonly var m = ref _skin[_weights[k].BoneIndex];
                var w = _weights[k].Weight;
                (sum.m00, sum.m10, sum.m20) = (sum.m00 + m.m00 * w, sum.m10 + m.m10 * w, sum.m20 + m.m20 * w);
                (sum.m01, sum.m11, sum.m21) = (sum.m01 + m.m01 * w, sum.m11 + m.m11 * w, sum.m21 + m.m21 * w);
                (sum.m02, sum.m12, sum.m22) = (sum.m02 + m.m02 * w, sum.m12 + m.m12 * w, sum.m22 + m.m22 * w);
                (sum.m03, sum.m13, sum.m23) = (sum.m03 + m.m03 * w, sum.m13 + m.m13 * w, sum.m23 + m.m23 * w);
            }

            _barePositions[vertex] = sum.MultiplyPoint3x4(_positions[vertex]);
            // The blend of several rotations shortens a vector, so the normal is brought back to
            // unit length. The bones only turn and move, so normals need no inverse transpose.
            _bareNormals[vertex] = sum.MultiplyVector(_normals[vertex]).Normalized;
        }

        _bare.SetVertices(_barePositions);
        _bare.SetNormals(_bareNormals);
    }

    /// <summary>
    /// The same sums by System.Numerics: the three top rows of each bone's matrix as vectors, weighted and summed four lanes at
    /// a time, then a position and a normal from the blended rows.
    /// </summary>
    public void SkinVector()
    {
        Bend();
        var toRoot = _renderer.Transform.WorldToLocal;
        for (var i = 0; i < BoneCount; i++)
        {
            _rows[i] = new Rows(toRoot * _bones[i].LocalToWorld * _bindPoses[i]);
        }

        for (var vertex = 0; vertex < VertexCount; vertex++)
        {
            var (x, y, z) = (System.Numerics.Vector4.Zero, System.Numerics.Vector4.Zero, System.Numerics.Vector4.Zero);
            for (var k = vertex * WeightsPerVertex; k < (vertex + 1) * WeightsPerVertex; k++)
            {
                ref readonly var rows = ref _rows[_weights[k].BoneIndex];
                var w = _weights[k].Weight;
                (x, y, z) = (x + rows.X * w, y + rows.Y * w, z + rows.Z * w);
            }

            var (p, n) = (_positions[vertex], _normals[vertex]);
            // The W lane of each row holds the translation, which moves a position but is left out
            // of the normal below.
            _barePositions[vertex] = new Vector3(
                x.X * p.x + x.Y * p.y + x.Z * p.z + x.W, y.X * p.x + y.Y * p.y + y.Z * p.z + y.W, z.X * p.x + z.Y * p.y + z.Z * p.z + z.W);
            _bareNormals[vertex] = new Vector3(
                x.X * n.x + x.Y * n.y + x.Z * n.z, y.X * n.x + y.Y * n.y + y.Z * n.z, z.X * n.x + z.Y * n.y + z.Z * n.z).Normalized;
        }

        _bare.SetVertices(_barePositions);
        _bare.SetNormals(_bareNormals);
    }

    /// <summary>Fails unless the renderer and the loop gave the same positions and normals for the same bend.</summary>
    public void CheckSame(Action loop, string name)
    {
        Skin();
        // Undoes the step of Skin's Bend, since the loop bends again: from 0, Skin poses turn 1,
        // the counter returns to 0 and the loop poses turn 1 too. This holds only for a loop that
        // calls Bend exactly once.
        _turn--;
        loop();
        Compare(_baked.GetVertices(), _bare.GetVertices(), "is at", name);
        Compare(_baked.GetNormals(), _bare.GetNormals(), "faces", name);
    }

    private static void Compare(Vector3[] skinned, Vector3[] bare, string what, string name)
    {
        for (var i = 0; i < VertexCount; i++)
        {
            // The loops add and multiply in different orders, so rounding may differ and exact
            // equality would be too strict.
            if (Vector3.Distance(skinned[i], bare[i]) > 1e-3f)
            {
                throw new InvalidOperationException($"Vertex {i} {what} {skinned[i]} skinned, {bare[i]} in the {name}.");
            }
        }
    }

    private void Bend()
    {
        _turn++;
        for (var i = 0; i < BoneCount; i++)
        {
            // Between 0 and 8 degrees relative to the parent: turn 8 gives bone 5 an angle of 1 +
            // 2 = 3. Successive turns differ modulo 7, so every call changes the pose.
            _bones[i].localRotation = Quaternion.Euler(0, 0, _turn % 7 + i % 3);
        }
    }

    private readonly struct Rows(Matrix4x4 m)
    {
        public System.Numerics.Vector4 X { get; } = new(m.m00, m.m01, m.m02, m.m03);

        public System.Numerics.Vector4 Y { get; } = new(m.m10, m.m11, m.m12, m.m13);

        public System.Numerics.Vector4 Z { get; } = new(m.m20, m.m21, m.m22, m.m23);
    }
}

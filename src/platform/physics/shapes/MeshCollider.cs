/*
 * Keeps a mesh's triangles as world-space facets and answers queries by walking them. Measure
 * prepares everything: it reads the mesh if needed, sets the winding for a mirrored scale and
 * rebuilds the facets from the transform. The queries use the facets as they stand, so IsValid or
 * Bounds must be read first after a change. Facet i belongs to indices 3i to 3i + 2, which is how
 * a hit finds its texture coordinates.
 */
using Jitter2.Collision.Shapes;

namespace Lumwick.Platform;

/// <summary>The triangles of a mesh. Rays hit their front faces. On a dynamic body it collides as its convex hull.</summary>
public sealed class MeshCollider : Collider
{
    // A direction that is unlikely to meet an edge, where two triangles would count.
    private static readonly Vector3 Askew = new(0.31f, 0.83f, 0.47f);

    private Mesh? _readFrom;
    private Vector3[] _vertices = [];
    private Vector2[] _uvs = [];
    private Vector2[] _secondUvs = [];
    private int[] _indices = [];
    private Facet[] _facets = [];
    private bool _mirrored;

    /// <summary>Set it again after changing the mesh.</summary>
    [Authored]
    public Mesh? Mesh
    {
        get;
        // Forgetting the source makes the next Measure read the mesh again, even if the same
        // object is assigned.
        set => (field, _readFrom) = (Changed(value), null);
    }

    internal override bool Raycast(in Ray ray, out RaycastHit hit)
    {
        // Infinity loses to any real hit and, if it remains, marks a miss.
        hit = new() { Distance = float.PositiveInfinity };
        for (var i = 0; i < _facets.Length; i++)
        {
            if (_facets[i].Intersect(ray, out var distance, out var normal, out var weights) && distance < hit.Distance)
            {
                hit = new() { Point = ray.GetPoint(distance), Normal = normal, Distance = distance, TriangleIndex = i };
                hit = hit with { Uv = UvAt(_uvs, i, weights), Uv2 = UvAt(_secondUvs, i, weights) };
            }
        }

        return float.IsFinite(hit.Distance);
    }

    internal override bool Sweep(in Solid moving, Vector3 direction, Bounds reach, out RaycastHit hit)
    {
        hit = new() { Distance = float.PositiveInfinity };
        for (var i = 0; i < _facets.Length; i++)
        {
            // The cheap box test spares triangles away from the sweep the solver's much dearer
            // one.
            if (_facets[i].Bounds.Intersects(reach) && Convex.Sweep(_facets[i], moving, direction, out var met)
                && met.Distance < hit.Distance)
            {
                hit = met with { TriangleIndex = i };
            }
        }

        return float.IsFinite(hit.Distance);
    }

    internal override bool Overlaps<T>(in T other)
    {
        foreach (var facet in _facets)
        {
            if (Convex.Overlap(facet, other))
                return true;
        }

        return false;
    }

    internal override bool Overlaps(Collider other)
    {
        foreach (var facet in _facets)
        {
            if (other.Overlaps(facet))
                return true;
        }

        // With no triangle touched, the other collider can still lie inside; the centre of its box
        // decides.
        return IsTrigger && Encloses(other.Bounds.center);
    }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 origin, Quaternion rotation, bool dynamic)
    {
        var toBody = Quaternion.Inverse(rotation);
        // Takes world points into the body's frame, with the node's scale baked in. With no
        // rotation and an origin at (5, 0, 0), a world point (6, 0, 0) becomes (1, 0, 0).
        var points = Array.ConvertAll(_vertices, vertex => (toBody * (Transform.TransformPoint(vertex) - origin)).ToSolver());
        return dynamic
            ? [new PointCloudShape(points.AsSpan())]
            : TriangleShape.CreateAllShapes(new TriangleMesh(points, _indices, ignoreDegenerated: true));
    }

    private protected override bool Measure(out Bounds bounds)
    {
        if (_readFrom is null || _readFrom != Mesh)
            Read(Mesh.IfAlive());

        // Comes after Read, which resets the flag, and before the loop, whose corners depend on
        // the index order.
        if (_mirrored != Transform.LocalToWorld.Determinant < 0)
            Mirror();

        bounds = default;
        for (var i = 0; i < _facets.Length; i++)
        {
            _facets[i] = new(Corner(3 * i), Corner(3 * i + 1), Corner(3 * i + 2));
            // Starting from the default box would pull the world's origin into the bounds.
            if (i == 0)
                bounds = _facets[i].Bounds;

            bounds.Encapsulate(_facets[i].Bounds);
        }

        // A mesh without triangles leaves a size of zero and so counts as invalid.
        return bounds.size.IsFinite() && bounds.size != Vector3.Zero;
    }

    private protected override Vector3 FindClosestPoint(Vector3 point)
    {
        // There is a first facet, because ClosestPoint in the base class calls this only for a
        // valid collider.
        var best = _facets[0].A;
        foreach (var facet in _facets)
        {
            var closest = Convex.ClosestPoint(facet, point);
            if ((closest - point).SqrMagnitude < (best - point).SqrMagnitude)
                best = closest;
        }

        return best;
    }

    /// <summary>A ray from a point inside leaves the mesh once more than it enters it.</summary>
    private bool Encloses(Vector3 point)
    {
        var (ray, depth) = (new Ray(point, Askew), 0);
        foreach (var facet in Bounds.Contains(point) ? _facets : [])
        {
            // Intersect accepts front faces alone, so the reversed triangle finds the back ones.
            // From inside a closed cube the ray meets one back face, giving 1; from outside, a ray
            // through it gives -1 + 1 = 0.
            if (facet.Intersect(ray, out _, out _, out _))
                depth--;
            else if (new Facet(facet.C, facet.B, facet.A).Intersect(ray, out _, out _, out _))
                depth++;
        }

        return depth > 0;
    }

    /// <summary>A negative scale turns triangles inside out; running them the other way round turns them back.</summary>
    private void Mirror()
    {
        _mirrored = !_mirrored;
        for (var i = 0; i < _facets.Length; i++)
            _indices.AsSpan(3 * i, 3).Reverse();
    }

    private Vector3 Corner(int index) => Transform.TransformPoint(_vertices[_indices[index]]);

    /// <summary>
    /// The first corner gets what the other two leave: weights (0.25, 0.5) give it 0.25. A set with
    /// fewer entries than there are vertices yields zero.
    /// </summary>
    private Vector2 UvAt(Vector2[] uvs, int triangle, Vector2 weights) => uvs.Length < _vertices.Length
        ? default
        : uvs[_indices[3 * triangle]] * (1 - weights.x - weights.y)
            + uvs[_indices[3 * triangle + 1]] * weights.x
            + uvs[_indices[3 * triangle + 2]] * weights.y;

    private void Read(Mesh? mesh)
    {
        (_readFrom, _mirrored) = (mesh, false);
        _vertices = mesh?.GetVertices() ?? [];
        _uvs = mesh?.GetUvs() ?? [];
        _secondUvs = mesh?.GetUvs(1) is [_, ..] second ? second : _uvs;
        // Sub-meshes of other topologies are left out, so TriangleIndex counts through the joined
        // triangle parts.
        _indices =
        [
            .. Enumerable.Range(0, mesh?.SubMeshCount ?? 0)
                .Where(part => mesh!.GetTopology(part) == MeshTopology.Triangles)
                .SelectMany(part => mesh!.GetIndices(part).ToArray()),
        ];
        // The cast turns a negative index into a huge one, so one comparison covers both ends. A
        // single bad index empties the collider, where Corner would otherwise throw.
        if (Array.Exists(_indices, index => (uint)index >= _vertices.Length))
        {
            EngineLog.Error($"The mesh of the collider \"{Node.Path}\" uses an index that names no vertex.", this);
            _indices = [];
        }

        _facets = new Facet[_indices.Length / 3];
    }
}

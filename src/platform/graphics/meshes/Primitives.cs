/*
 * Builds quad, cube and sphere meshes on first request and hands the same instance to each later
 * caller, so a change made through one reference shows for all. A getter whose mesh is no longer
 * alive builds and keeps a new one. Each shape is made of grids: the builder gathers vertices and
 * indices from one or more surfaces, then copies them into a mesh.
 */
namespace Lumwick.Platform;

/// <summary>A built-in mesh.</summary>
public enum PrimitiveShape
{
    None,

    /// <summary>A unit square that faces -z, towards a camera that has not been turned.</summary>
    Quad,
    Cube,

    /// <summary>A ball of diameter one.</summary>
    Sphere,
}

/// <summary>Simple meshes around the origin, shared by everyone who asks for them.</summary>
public static class Primitives
{
    private const int SphereColumns = 32;
    private const int SphereRows = 16;

    public static Mesh Quad => field.IsAlive() ? field : field = Create(PrimitiveShape.Quad);

    public static Mesh Cube => field.IsAlive() ? field : field = Create(PrimitiveShape.Cube);

    public static Mesh Sphere => field.IsAlive() ? field : field = Create(PrimitiveShape.Sphere);

    /// <summary>
    /// Null for None and for undefined values, which therefore never reach the sphere branch in
    /// Create.
    /// </summary>
    public static Mesh? Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Quad => Quad,
        PrimitiveShape.Cube => Cube,
        PrimitiveShape.Sphere => Sphere,
        _ => null,
    };

    private static Mesh Create(PrimitiveShape shape)
    {
        var builder = new Builder();
        switch (shape)
        {
            case PrimitiveShape.Quad:
                builder.AddFace(Vector3.Back, distance: 0);
                break;
            case PrimitiveShape.Cube:
                foreach (var axis in (Vector3[])[Vector3.Right, Vector3.Up, Vector3.Forward])
                {
                    builder.AddFace(axis, distance: 0.5f);
                    builder.AddFace(-axis, distance: 0.5f);
                }

                break;
            default:
                builder.AddGrid(SphereColumns, SphereRows, static uv =>
                {
                    // The pitch runs from 90 at v = 0, the bottom pole, to -90 at the top. The yaw
                    // is negative so that u runs to the right seen from outside; otherwise the
                    // triangles would face inwards.
                    var normal = Quaternion.Euler(90 - uv.y * 180, -uv.x * 360, 0) * Vector3.Forward;
                    return (normal / 2, normal);
                });
                break;
        }

        return builder.ToMesh(shape.ToString());
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _indices = [];

        public void AddFace(Vector3 normal, float distance)
        {
            // Local forward becomes -normal, so the local z of -distance puts the face at
            // +distance along the normal.
            var facing = Quaternion.LookRotation(-normal);
            AddGrid(1, 1, uv => (facing * new Vector3(uv.x - 0.5f, uv.y - 0.5f, -distance), normal));
        }

        /// <summary>Adds a surface whose front is the side from which u runs to the right and v upwards.</summary>
        public void AddGrid(int columns, int rows, Func<Vector2, (Vector3 Position, Vector3 Normal)> surface)
        {
            for (var row = 0; row <= rows; row++)
            {
                for (var column = 0; column <= columns; column++)
                {
                    if (row < rows && column < columns)
                    {
                        // Read before this vertex is added, so the count is its own index, also
                        // when earlier faces fill the lists. A 1 by 1 grid starting at 4 gives 4,
                        // 6, 7 and 4, 7, 5, both clockwise.
                        var (corner, above) = (_positions.Count, _positions.Count + columns + 1);
                        _indices.AddRange([corner, above, above + 1, corner, above + 1, corner + 1]);
                    }

                    // The last column repeats the first one's place on a sphere but has u = 1, so
                    // the texture does not run backwards across the seam.
                    var uv = new Vector2(column / (float)columns, row / (float)rows);
                    var (position, normal) = surface(uv);
                    _positions.Add(position);
                    _normals.Add(normal);
                    _uvs.Add(uv);
                }
            }
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh { Name = name };
            mesh.SetVertices([.. _positions]);
            mesh.SetNormals([.. _normals]);
            mesh.SetUvs([.. _uvs]);
            mesh.SetTriangles([.. _indices]);
            return mesh;
        }
    }
}

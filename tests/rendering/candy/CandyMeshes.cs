using Lumwick.Platform;

namespace Tarnel.Rendering.Tests.Ropes.Candy;

/// <summary>Small meshes of the shapes the candy expects: a strand along −z and a closed shell about y.</summary>
internal static class CandyMeshes
{
    /// <summary>A flat ribbon one unit wide from z = −1 to z = 0, with that many rows of two vertices.</summary>
    public static Mesh Floss(int rows = 11)
    {
        var vertices = new Vector3[2 * rows];
        for (var row = 0; row < rows; row++)
        {
            var z = -1 + row / (float)(rows - 1);
            (vertices[2 * row], vertices[2 * row + 1]) = (new(-0.5f, 0, z), new(0.5f, 0, z));
        }

        var indices = new List<int>();
        for (var row = 0; row < rows - 1; row++)
        {
            var at = 2 * row;
            indices.AddRange([at, at + 2, at + 1, at + 1, at + 2, at + 3]);
        }

        var mesh = new Mesh { Name = "Floss" };
        mesh.SetVertices(vertices);
        mesh.SetTriangles([.. indices]);
        return mesh;
    }

    /// <summary>A closed cylinder of radius 0.5 from y = 0 to y = 1: rings of that many sides, and a centre on each cap.</summary>
    public static Mesh Shell(int sides = 16, int rings = 11)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        for (var ring = 0; ring < rings; ring++)
        {
            for (var side = 0; side < sides; side++)
            {
                var angle = 2 * MathF.PI * side / sides;
                var outward = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
                vertices.Add(outward * 0.5f + new Vector3(0, ring / (float)(rings - 1), 0));
                normals.Add(outward);
            }
        }

        var (bottom, top) = (vertices.Count, vertices.Count + 1);
        vertices.AddRange([Vector3.Zero, Vector3.Up]);
        normals.AddRange([Vector3.Down, Vector3.Up]);
        var indices = new List<int>();
        for (var side = 0; side < sides; side++)
        {
            var next = (side + 1) % sides;
            for (var ring = 0; ring < rings - 1; ring++)
            {
                var (a, b) = (ring * sides + side, ring * sides + next);
                indices.AddRange([a, a + sides, b, b, a + sides, b + sides]);
            }

            indices.AddRange([bottom, side, next, top, (rings - 1) * sides + next, (rings - 1) * sides + side]);
        }

        var mesh = new Mesh { Name = "Shell" };
        mesh.SetVertices([.. vertices]);
        mesh.SetNormals([.. normals]);
        mesh.SetTriangles([.. indices]);
        return mesh;
    }
}

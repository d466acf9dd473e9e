using Tarnel.DivorIvori;

namespace Playroom;

/// <summary>Strands of floss drift from the spinner onto a cotton candy, which grows shell by shell as they wind in.</summary>
[SceneEntrance("candy")]
public sealed class CandyRoom : Room
{
    protected override void Furnish()
    {
        var candy = Rooms.Find<DivorIvoriSegmentUnitGroup>("candy");
        var spinner = Rooms.Find<DivorIvoriFreeUnitGroup>("spinner");
        candy.UnitMesh = CandyShapes.Puff();
        spinner.FreeFlossMesh = CandyShapes.Strand();
        candy.Initialize();
        spinner.Initialize();
        spinner.AutoSpawning = true;
        candy.OnBindFreeUnit += _ => Tell(Words.Say($"Caught a strand: the candy is {candy.Percent:P0} done", $"接住一缕糖丝：棉花糖做好了 {candy.Percent:P0}"));
        Tell(Words.Say("Watch the floss wind onto the stick", "看，糖丝绕到棍子上了"));
    }
}

/// <summary>The meshes of the candy room, made once.</summary>
public static class CandyShapes
{
    private const int Sides = 24;
    private const int Rings = 16;
    private const int StrandRows = 12;

    /// <summary>A round puff about the y axis, half a unit across, from y = 0 to y = 1.</summary>
    public static Mesh Puff()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        for (var ring = 0; ring <= Rings; ring++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * ring / Rings);
            for (var side = 0; side <= Sides; side++)
            {
                var angle = 2 * MathF.PI * side / Sides;
                var outward = new Vector3(sin * MathF.Sin(angle), -cos, sin * MathF.Cos(angle));
                vertices.Add(outward * 0.5f + new Vector3(0, 0.5f, 0));
                normals.Add(outward);
            }
        }

        var indices = new List<int>();
        for (var ring = 0; ring < Rings; ring++)
        {
            for (var side = 0; side < Sides; side++)
            {
                var (a, b) = (ring * (Sides + 1) + side, (ring + 1) * (Sides + 1) + side);
                indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }

        var mesh = new Mesh { Name = "Candy puff" };
        mesh.SetVertices([.. vertices]);
        mesh.SetNormals([.. normals]);
        mesh.SetTriangles([.. indices]);
        return mesh;
    }

    /// <summary>A ribbon one unit wide and one long, lying behind its origin along −z.</summary>
    public static Mesh Strand()
    {
        var vertices = new Vector3[2 * StrandRows];
        for (var row = 0; row < StrandRows; row++)
        {
            var z = -1 + row / (float)(StrandRows - 1);
            var sway = 0.15f * MathF.Sin(z * 2 * MathF.PI);
            (vertices[2 * row], vertices[2 * row + 1]) = (new(-0.5f + sway, 0, z), new(0.5f + sway, 0, z));
        }

        var indices = new List<int>();
        for (var row = 0; row < StrandRows - 1; row++)
        {
            var at = 2 * row;
            indices.AddRange([at, at + 2, at + 1, at + 1, at + 2, at + 3]);
        }

        var mesh = new Mesh { Name = "Floss strand" };
        mesh.SetVertices(vertices);
        mesh.SetTriangles([.. indices]);
        return mesh;
    }
}

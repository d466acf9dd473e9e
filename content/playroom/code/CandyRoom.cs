using Tarnel.DivorIvori;

namespace Playroom;

/// <summary>
/// Each tap on the spinner blows a puff of floss towards a cotton candy, which grows shell by shell as the strands that reach
/// it wind in. A strand fills a fifth of a shell, so a whole candy takes some twenty strands: several puffs, each of them seen
/// to add its share.
/// </summary>
[SceneEntrance("candy")]
public sealed class CandyRoom : Room
{
    private const int StrandsPerPuff = 3;
    private const float PuffSpacing = 0.35f;

    // Between puffs the spinner keeps moving the strands in the air but blows no new ones.
    private const float Resting = 1e6f;

    private int _owed;
    private Hint _hint = null!;

    protected override void Furnish()
    {
        var candy = Rooms.Find<DivorIvoriSegmentUnitGroup>("candy");
        var spinner = Rooms.Find<DivorIvoriFreeUnitGroup>("spinner");
        candy.UnitMesh = CandyShapes.Puff();
        spinner.FreeFlossMesh = CandyShapes.Strand();
        candy.Initialize();
        Blow(spinner, Resting);
        spinner.AutoSpawning = true;
        spinner.OnCreateUnit += _ =>
        {
            if (_owed > 0 && --_owed == 0)
                Blow(spinner, Resting);
        };
        var hint = _hint = Hint.Breathing("spin hint");
        Rooms.OnClick("spin", () =>
        {
            hint.Dismiss();
            if (_owed == 0)
                Blow(spinner, PuffSpacing);

            _owed += StrandsPerPuff;
        });
        candy.OnBindFreeUnit += _ => Tell(Grown(candy.Percent));
        Tell(Words.Say("Tap Spin to blow sugar threads onto the stick", "点“转一转”，把糖丝吹到棍子上"));
    }

    protected override void OnPrepareDispose() => _hint.Stop();

    /// <summary>How far the candy has come, as a child sees it.</summary>
    private static string Grown(float done) => done switch
    {
        >= 1 => Words.Say("The cotton candy is ready. Yum!", "棉花糖做好啦，真好吃！"),
        >= 0.75f => Words.Say("Nearly ready! Spin some more", "快好了！再转一转"),
        >= 0.5f => Words.Say("Half a candy! Keep spinning", "做好一半啦！接着转"),
        >= 0.2f => Words.Say("It's getting bigger and fluffier", "越来越大，越来越蓬松"),
        _ => Words.Say("The first sugar threads stick to the stick", "第一缕糖丝粘到棍子上了"),
    };

    private static void Blow(DivorIvoriFreeUnitGroup spinner, float spacing)
    {
        (spinner.MinSpawningInterval, spinner.MaxSpawningInterval) = (spacing, spacing);
        spinner.Initialize();
    }
}

/// <summary>
/// Tells each shell of the candy on its node how full it is, so that a shell that has only begun shows as a few thin wisps
/// round the candy rather than as the rim of a cup.
/// </summary>
public sealed class CandyFill : SceneBehaviour
{
    private static readonly PropertyId Fill = PropertyId.Of("_CandyFill");

    private DivorIvoriSegmentUnitGroup _candy = null!;

    protected override void OnCreated() => _candy = GetComponent<DivorIvoriSegmentUnitGroup>()!;

    protected override void OnLateFrame()
    {
        foreach (var shell in _candy.Units)
            shell.Renderer?.SharedMaterial?.SetFloat(Fill, shell.Percent);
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

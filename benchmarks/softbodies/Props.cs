/*
 * Builds the props as JSON files in a temporary folder of its own and loads them back through an
 * asset store opened on that folder. Each prop's method composes a template's text, and `Load`
 * writes it, instantiates it and returns the component asked for. The files and the store last
 * until disposal, so an instance of this class should outlive the work on its props.
 */
using System.Text;
using Tarnel.Rendering.SoftBodies;
using Tarnel.Shape;
using Tarnel.Tests;

namespace Orvu.Benchmarks.SoftBodies;

/// <summary>A soft ball of about 2,000 vertices and jelly props of 200 bones, written as files and loaded as authors load them.</summary>
internal sealed class Props : IDisposable
{
    /// <summary>
    /// Rows and columns count cells, so each direction needs one more line of vertices: 41 × 49 =
    /// 2,009.
    /// </summary>
    public const int BallVertices = (Columns + 1) * (Rows + 1);
    public const int JellyBones = 200;

    private const int Columns = 40;
    private const int Rows = 48;

    private readonly string _folder = Directory.CreateTempSubdirectory("softbodies").FullName;
    private readonly AssetFolder _store;

    public Props() => _store = new AssetFolder(_folder);

    /// <summary>
    /// The store is closed before the folder it reads from is deleted with everything written
    /// there.
    /// </summary>
    public void Dispose()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// One set of vertices and triangles goes into both the tetrahedron asset and the renderer's
    /// mesh, so the two describe the same surface. The asset is written before the template that
    /// names it is loaded.
    /// </summary>
    public GrabbableSoftBody Ball()
    {
        var (vertices, triangles) = Sphere();
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        AssetFiles.Write(TetrahedronMeshAsset.Create(mesh, 3, 0.1f), Path.Combine(_folder, "ball.asset.json"));

        var text = new StringBuilder();
        text.Append("""{ "name": "Ball", "components": [{ "$type": "MeshRenderer", "SharedMesh": { "vertices": [""");
        // Invariant formatting keeps a point as the decimal sign; a culture's comma would split
        // one coordinate into two JSON numbers.
        text.AppendJoin(", ", vertices.Select(v => FormattableString.Invariant($"[{v.x}, {v.y}, {v.z}]")));
        text.Append("""], "triangles": [""").AppendJoin(", ", triangles);
        text.Append("""] } }, { "$type": "GrabbableSoftBody", "m_Asset": "ball.asset.json", "m_Fps": 60 }] }""");
        return Load<GrabbableSoftBody>("ball", text.ToString());
    }

    /// <summary>A column of bones one above the other, each a child of the prop, over a skinned triangle as tall as the column.</summary>
    public JellySoftbody Jelly(string mode)
    {
        // These paths must match the names given to the child nodes below.
        var bones = Enumerable.Range(0, JellyBones).Select(i => $"\"./Bone{i}\"");
        var nodes = Enumerable.Range(0, JellyBones)
            .Select(i => FormattableString.Invariant($$"""{ "name": "Bone{{i}}", "position": [0, {{i / (float)JellyBones}}, 0] }"""));
        var text = $$"""
            {
              "name": "Prop",
              "components": [{
                "$type": "JellySoftbody", "_codeMode": "{{mode}}", "_updateMode": "Custom", "_renderer": "./Body:SkinnedMeshRenderer",
                "_bones": [{{string.Join(", ", bones)}}]
              }],
              "children": [
                { "name": "Body", "components": [{ "$type": "SkinnedMeshRenderer", "SharedMesh": { "vertices": [[-0.5, 0, 0], [0.5, 0, 0], [0, 1, 0]], "triangles": [0, 1, 2] } }] },
                {{string.Join(",\n", nodes)}}
              ]
            }
            """;
        var jelly = Load<JellySoftbody>("prop-" + mode, text);
        // The template gives the bones to the soft body only, so the renderer receives the same
        // array here.
        jelly.Renderer!.Bones = jelly.Bones;
        return jelly;
    }

    /// <summary>
    /// The name picks the file, and a repeated name overwrites it; the component must sit on the
    /// template's root.
    /// </summary>
    private T Load<T>(string name, string text)
        where T : Component
    {
        File.WriteAllText(Path.Combine(_folder, name + ".template.json"), text);
        return _store.Load<SceneNode>(name + ".template.json").Instantiate().GetComponent<T>()!;
    }

    /// <summary>A sphere of radius 0.5 in rows and columns, its seam and poles doubled as a drawn mesh has them.</summary>
    private static (Vector3[] Vertices, int[] Triangles) Sphere()
    {
        var vertices = new Vector3[BallVertices];
        for (var row = 0; row <= Rows; row++)
        {
            var polar = MathF.PI * row / Rows;
            for (var column = 0; column <= Columns; column++)
            {
                // The last column reaches a full turn, so it repeats the first column's positions
                // under its own indices.
                var azimuth = MathF.Tau * column / Columns;
                vertices[row * (Columns + 1) + column] =
                    0.5f * new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
            }
        }

        var triangles = new List<int>(Rows * Columns * 6);
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var (a, b) = (row * (Columns + 1) + column, (row + 1) * (Columns + 1) + column);
                // Splits a cell into two triangles of the same winding: the first cell has a = 0
                // and b = 41, giving 0, 1, 41 and 1, 42, 41.
                triangles.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }

        return (vertices, [.. triangles]);
    }
}

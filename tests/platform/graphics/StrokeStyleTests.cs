namespace Lumwick.Platform.Tests;

/// <summary>What a line draws after an author changes its curve or gradient through their public members.</summary>
public sealed class StrokeStyleTests : Stage
{
    /// <summary>
    /// Keys written into the arrays that the curve and the gradient hand out, those arrays set back, and the same curve or
    /// gradient assigned again after a write: the line draws what its band baked for the same style draws, pixel for pixel,
    /// and an array set back shows.
    /// </summary>
    [Theory]
    [InlineData("colour key written", false)]
    [InlineData("width key written", false)]
    [InlineData("same gradient again", false)]
    [InlineData("same curve again", false)]
    [InlineData("colour keys set back", true)]
    [InlineData("width keys set back", true)]
    public void A_line_draws_what_its_band_baked_for_the_same_style_draws_after_an_author_edits_it(string edit, bool shows)
    {
        var material = new Material(Shader.Sprite);
        var line = Add<LineRenderer>();
        (line.SharedMaterial, line.WidthMultiplier) = (material, 6);
        var points = new Vector3[12];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector3(6 + i * 4.5f, Middle + (i % 2) * 3);
        }

        line.SetPositions(points);
        var before = Capture().GetPixels();

        var (gradient, curve) = (line.ColorGradient, line.WidthCurve);
        var (colors, widths) = (gradient.colorKeys, curve.keys);
        colors[0].color = Color.Red;
        widths[0].value = 3;
        switch (edit)
        {
            case "colour key written":
                line.ColorGradient.colorKeys[0].color = Color.Red;
                break;
            case "width key written":
                line.WidthCurve.keys[0].value = 3;
                break;
            case "same gradient again":
                gradient.colorKeys[0].color = Color.Red;
                line.ColorGradient = gradient;
                break;
            case "same curve again":
                curve.keys[0].value = 3;
                line.WidthCurve = curve;
                break;
            case "colour keys set back":
                gradient.colorKeys = colors;
                break;
            case "width keys set back":
                curve.keys = widths;
                break;
        }

        var drawn = Capture().GetPixels();
        var baked = Add<MeshRenderer>(0, 0);
        (baked.SharedMaterial, baked.Mesh) = (material, new Mesh());
        line.BakeMesh(baked.Mesh, Camera);
        line.Node.SetActive(false);
        var bakedPixels = Capture().GetPixels();

        Assert.Equal(0, PixelsApart(drawn, bakedPixels));
        Assert.Equal(shows, PixelsApart(before, drawn) > 20);
    }

    /// <summary>
    /// Random edits an author may make through the public members of a line's curve, gradient and points, some of which change
    /// nothing, one after another: at every step the line draws what its band baked for the same inputs draws.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void After_any_edits_through_public_members_a_line_draws_what_its_baked_band_draws(int seed)
    {
        var random = new Random(seed);
        var material = new Material(Shader.Sprite);
        var line = Add<LineRenderer>();
        (line.SharedMaterial, line.WidthMultiplier, line.CapVertices) = (material, 5, 2);
        line.SetPositions([.. Enumerable.Range(0, 10).Select(i => new Vector3(6 + i * 5.5f, Middle + random.Next(-8, 9)))]);
        line.WidthCurve = KeyframeCurve.Linear(0, 0.5f, 1, 1);
        line.ColorGradient = Gradient.Between(Color.Green, Color.Blue);
        var baked = Add<MeshRenderer>(0, 0);
        (baked.SharedMaterial, baked.Mesh) = (material, new Mesh());
        baked.Node.SetActive(false);

        for (var step = 0; step < 400; step++)
        {
            var (gradient, curve) = (line.ColorGradient, line.WidthCurve);
            var color = new Color(random.Next(5) / 4f, random.Next(5) / 4f, random.Next(5) / 4f, 1);
            var (colors, alphas, widths) = (gradient.colorKeys, gradient.alphaKeys, curve.keys);
            var (c, a, w) = (random.Next(colors.Length), random.Next(alphas.Length), random.Next(widths.Length));
            (colors[c].color, alphas[a].alpha, widths[w].value) = (color, random.Next(1, 5) / 4f, random.Next(1, 9) / 4f);
            switch (random.Next(14))
            {
                case 0:
                    gradient.colorKeys[c].color = color;
                    break;
                case 1:
                    gradient.colorKeys = colors;
                    break;
                case 2:
                    gradient.alphaKeys = alphas;
                    break;
                case 3:
                    gradient.mode = random.Next(2) == 0 ? GradientMode.Blend : GradientMode.Fixed;
                    break;
                case 4:
                    curve.keys[w].value = widths[w].value;
                    break;
                case 5:
                    curve.keys = widths;
                    break;
                case 6:
                    curve.AddKey(random.Next(1, 20) / 20f, random.Next(1, 9) / 4f);
                    break;
                case 7 when curve.Length > 2:
                    curve.RemoveKey(random.Next(curve.Length));
                    break;
                case 8:
                    (curve.preWrap, curve.postWrap) = ((CurveWrap)random.Next(3), (CurveWrap)random.Next(3));
                    break;
                case 9:
                    (line.ColorGradient, line.WidthCurve) = (gradient, curve);
                    break;
                case 10:
                    line.ColorGradient = Gradient.Between(color, Color.White);
                    break;
                case 11:
                    line.SetPosition(random.Next(line.PositionCount), new Vector3(random.Next(4, 60), random.Next(20, 44)));
                    break;
                case 12:
                    line.WidthMultiplier = random.Next(2, 8);
                    break;
                default:
                    gradient.SetColorKeys(colors);
                    break;
            }

            var drawn = Capture().GetPixels();
            line.BakeMesh(baked.Mesh, Camera);
            line.Node.SetActive(false);
            baked.Node.SetActive(true);
            var bakedPixels = Capture().GetPixels();
            baked.Node.SetActive(false);
            line.Node.SetActive(true);
            Assert.True(PixelsApart(drawn, bakedPixels) == 0, $"step {step}");
        }
    }

    /// <summary>
    /// A long line that grows at its end, its width keys spread over it anew at each growth as a line of drops sets them, with
    /// a point of its middle moved now and then: the band it draws, made again only where it changed, holds the triangles that
    /// its bake writes, in the same order, corner for corner.
    /// </summary>
    [Fact]
    public void A_growing_line_draws_the_triangles_its_bake_writes_in_their_order()
    {
        var line = Add<LineRenderer>();
        (line.SharedMaterial, line.WidthMultiplier) = (new Material(Shader.Unlit), 0.8f);
        (line.CornerVertices, line.CapVertices) = (3, 2);
        line.SetPositions([Around(0), Around(1)]);
        var random = new Random(5);
        var baked = new Mesh();
        for (var step = 0; step < 250; step++)
        {
            var count = line.PositionCount;
            line.SetPositions(count, [Around(count), Around(count + 1), Around(count + 2)]);
            var keys = new Keyframe[count + 2];
            for (var i = 0; i < keys.Length; i++)
            {
                keys[i] = new Keyframe((i + 1f) / keys.Length, MathF.Min(0.5f + 0.125f * Math.Min(i, keys.Length - i), 1));
            }

            line.WidthCurve = new KeyframeCurve { keys = keys };
            if (step % 7 == 3)
            {
                var moved = random.Next(line.PositionCount);
                line.SetPosition(moved, line.GetPosition(moved) + new Vector3(0.3f, -0.2f));
            }

            Host.Step();
            line.BakeMesh(baked, Camera);
            var drawn = Corners(line.DrawnBand!, StrokeRenderer.BandSubMeshes);
            var made = Corners(baked, [.. Enumerable.Range(0, baked.SubMeshCount)]);
            Assert.Equal(made.Count, drawn.Count);
            var apart = Enumerable.Range(0, made.Count).FirstOrDefault(i =>
                Vector3.Distance(made[i].Place, drawn[i].Place) > 1e-4f || !Near(made[i].Tint, drawn[i].Tint), -1);
            Assert.True(apart < 0, $"step {step}: corner {apart} of {made.Count} is {drawn[Math.Max(apart, 0)]}, baked "
                + $"{made[Math.Max(apart, 0)]}");
        }
    }

    /// <summary>
    /// Vertex stages that read the texture coordinates as they are, not only as the main texture's scale places them, written
    /// so that no line of them names them whole, in passes that do not declare how they read them: a line drawn with each
    /// shows its stripes where its bake does.
    /// </summary>
    [Theory]
    [InlineData("raw = inU\\\nv0.xy;")]
    [InlineData("raw = JOIN(in, Uv0).xy;", "#define JOIN(a, b) a##b")]
    [InlineData("raw = Tile(inUv0.xy, _MainTex_ST);", "#define Tile(at, st) (at)")]
    [InlineData("raw = coordinates.xy; uv = raw * 0.0;", "layout(location = 4) in vec4 coordinates;")]
    [InlineData("raw = inUv0.xy;")]
    [InlineData("raw = coordinates.xy;", "#define INPUT(at) layout(location = at) in\nINPUT(4) vec4 coordinates;")]
    public void A_line_whose_shader_reads_its_coordinates_as_they_are_draws_what_its_bake_draws(string reading, string before = "")
    {
        var shader = Shader.Parse(
            $$"""
            #include "Common.glsl"
            #property _MainTex white
            VARYING vec2 uv;
            VARYING vec2 raw;
            #vertex
            uniform vec4 _MainTex_ST;
            {{before}}
            void main()
            {
                uv = Tile(inUv0.xy, _MainTex_ST);
                {{reading}}
                gl_Position = ObjectToClip(inPosition.xyz);
            }
            #fragment
            uniform sampler2D _MainTex;
            void main() { outColor = texture(_MainTex, uv) * vec4(fract(raw.x * 5.0), 1, 0, 1); }
            """,
            "raw.shader");
        var material = new Material(shader);
        var line = Add<LineRenderer>();
        (line.SharedMaterial, line.WidthMultiplier) = (material, 6);
        // Point by point, as a finger draws, so that the line knows which points changed and may lay its u by distance.
        for (var i = 0; i < 12; i++)
        {
            line.SetPositions(i, [new Vector3(6 + i * 4.5f, Middle + (i % 2) * 3)]);
        }

        var drawn = Capture().GetPixels();
        var baked = Add<MeshRenderer>(0, 0);
        (baked.SharedMaterial, baked.Mesh) = (material, new Mesh());
        line.BakeMesh(baked.Mesh, Camera);
        line.Node.SetActive(false);

        Assert.Equal(0, PixelsApart(drawn, Capture().GetPixels()));
    }

    /// <summary>
    /// A line under a shader whose first pass declares that it reads its coordinates only through the main texture's scale
    /// and offset and whose second, added over it, reads them as they are; and a line of two materials, one of a shader that
    /// declares it and one of a shader that does not: each pass shows its stripes where the bake's do, and the material keeps
    /// its own scale and offset.
    /// </summary>
    [Theory]
    [InlineData("one shader of two passes")]
    [InlineData("two materials")]
    public void A_line_whose_passes_declare_their_reading_apart_draws_what_its_bake_draws(string way)
    {
        const string tiled = """
            #vertex
            uniform vec4 _MainTex_ST;
            void main() { uv = Tile(inUv0.xy, _MainTex_ST); gl_Position = ObjectToClip(inPosition.xyz); }
            #fragment
            uniform sampler2D _MainTex;
            void main() { outColor = vec4(texture(_MainTex, uv).r, 0, 0, 1); }
            """;
        const string raw = """
            #blend One One
            #vertex
            void main() { uv = inUv0.xy; gl_Position = ObjectToClip(inPosition.xyz); }
            #fragment
            void main() { outColor = vec4(0, fract(uv.x * 5.0), 0, 1); }
            """;
        const string shared = "#include \"Common.glsl\"\n#property _MainTex white\nVARYING vec2 uv;\n";
        var stripes = new Texture2D(4, 1) { FilterMode = FilterMode.Point, WrapMode = WrapMode.Repeat };
        stripes.SetPixels([Color.White, Color.Black, Color.White, Color.Black]);
        var tiling = new Vector4(3, 1, 0.25f, 0);
        Material[] materials = way == "two materials"
            ? [new Material(Shader.Parse(shared + "#picturable\n" + tiled, "tiled.shader")),
                new Material(Shader.Parse(shared + raw, "raw.shader"))]
            : [new Material(Shader.Parse(shared + "#pass Tiled\n#picturable\n" + tiled + "\n#pass Raw\n" + raw, "two.shader"))];
        materials[0].MainTexture = stripes;
        materials[0].SetVector("_MainTex_ST", tiling);
        var line = Add<LineRenderer>();
        (line.SharedMaterials, line.WidthMultiplier) = (materials, 6);
        // Point by point, as a finger draws, so that the line knows which points changed and may lay its u by distance.
        for (var i = 0; i < 12; i++)
        {
            line.SetPositions(i, [new Vector3(6 + i * 4.5f, Middle + (i % 2) * 3)]);
        }

        var drawn = Capture().GetPixels();
        Capture();
        var settled = Capture().GetPixels();
        var baked = Add<MeshRenderer>(0, 0);
        (baked.SharedMaterials, baked.Mesh) = (materials, new Mesh());
        line.BakeMesh(baked.Mesh, Camera);
        line.Node.SetActive(false);
        var bake = Capture().GetPixels();

        Assert.Equal(0, PixelsApart(drawn, bake));
        Assert.Equal(0, PixelsApart(settled, bake));
        Assert.Equal(tiling, materials[0].GetVector("_MainTex_ST"));
    }

    // A spiral that winds out over the stage, a tenth of a unit a point.
    private static Vector3 Around(int point) =>
        new(Middle + (4 + point * 0.004f) * MathF.Cos(point * 0.1f), Middle + (4 + point * 0.004f) * MathF.Sin(point * 0.1f));

    private static List<(Vector3 Place, Color Tint)> Corners(Mesh mesh, ReadOnlySpan<int> subMeshes)
    {
        var (places, tints) = (mesh.GetVertices(), mesh.GetColors());
        var corners = new List<(Vector3, Color)>();
        foreach (var subMesh in subMeshes)
        {
            foreach (var index in mesh.GetIndices(subMesh))
            {
                corners.Add((places[index], tints[index]));
            }
        }

        return corners;
    }

    private static bool Near(Color a, Color b) =>
        Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) + Math.Abs(a.a - b.a) < 1e-4f;

    private static int PixelsApart(Color32[] a, Color32[] b) =>
        Enumerable.Range(0, a.Length).Count(i => Math.Max(
            Math.Max(Math.Abs(a[i].r - b[i].r), Math.Abs(a[i].g - b[i].g)),
            Math.Max(Math.Abs(a[i].b - b[i].b), Math.Abs(a[i].a - b[i].a))) > 1);
}

namespace Lumwick.Platform.Tests;

/// <summary>
/// Lines drawn through pictures of settled strokes, each beside a twin drawn as triangles, as an author may change them: every
/// frame of the pictured ones gives the pixels of the twins' within one step of a channel, which the software device may round
/// a colour into a texture otherwise than into the window.
/// </summary>
public sealed class SettledPictureTests() : Stage(WindowWidth, WindowHeight)
{
    // The whole of the offscreen window, so that the screen is the window itself, as in the app; the cameras draw into a
    // corner of it, whose pixels are compared.
    private const int WindowWidth = 1920;
    private const int WindowHeight = 1280;

    private const int Pictured = 1;
    private const int Plain = 2;
    private const int Shared = 0;
    private const int Settle = 2 * SettledFrames;
    private const int SettledFrames = 30;

    private static readonly PropertyId Show = "_Show";

    // Opaque, declared exact in a picture, also of a line that grows, left out of draws while _Show is zero.
    private static Shader ShownShader() => LineShader(
        "#picturable growing\n#drawwhen _Show\n#keywords ALPHA_CLIP\n#property _Show 1",
        "outColor = texture(_MainTex, uv) * tint;\n#ifdef ALPHA_CLIP\nif (outColor.a < 0.5) discard;\n#endif");

    // Exact in a picture, also of a line that grows, and shaded across the band, so that which of two stretches of a line that
    // cross is drawn last shows.
    private static Shader AcrossShader() => LineShader(
        "#picturable growing", "outColor = texture(_MainTex, uv) * tint * vec4(1, uv.y, 1.0 - uv.y, 1);");

    // As the shown shader but with a pass of another tag, which the default drawing does not draw.
    private static Shader OtherTagShader() => LineShader("#picturable\n#tag SomethingElse", "outColor = texture(_MainTex, uv);");

    // Opaque, and its colour is a pattern of where the pixel lies in the target: not exact in a picture laid elsewhere.
    private static Shader ScreenPatternShader() => LineShader(
        "", "outColor = texture(_MainTex, uv) * tint * vec4(fract(gl_FragCoord.x / 7.0), fract(gl_FragCoord.y / 5.0), 1, 1);");

    // Two textures, each the same along u, multiplied.
    private static Shader TwoTexturesShader() => LineShader(
        "#picturable\n#property _Second white", "outColor = texture(_MainTex, uv) * texture(_Second, uv);",
        "uniform sampler2D _Second;");

    // Exact in a picture of settled lines, and striped along the u that the main texture's scale places, which a growing
    // line's length moves: its draws stay still only while the line does.
    private static Shader StripedAlongUShader() => LineShader(
        "#picturable", "outColor = texture(_MainTex, uv) * tint * vec4(1, fract(uv.x * 6.0), 1, 1);");

    private const string BlendedDepthShader = """
        #include "Common.glsl"
        #blend SrcAlpha OneMinusSrcAlpha
        #zwrite On
        #property _Color 1 1 1 1
        #vertex
        void main() { gl_Position = ObjectToClip(inPosition.xyz); }
        #fragment
        uniform vec4 _Color;
        void main() { outColor = _Color; }
        """;

    private const string DepthOnlyShader = """
        #include "Common.glsl"
        #colormask None
        #vertex
        void main() { gl_Position = ObjectToClip(inPosition.xyz); }
        #fragment
        void main() { outColor = vec4(1); }
        """;

    private static readonly Rect SecondView = new(0.5f, 0.5f, 0.5f, 0.5f);

    private readonly List<Twins> _twins = [];

    // The pixels of the window's corner that the cameras draw into and that are compared.
    private (int Width, int Height) _area = (Size, Size);

    /// <summary>A line and its twin, one on each layer, each with a material of its own unless they share one.</summary>
    private sealed record Twins(LineRenderer Pictured, LineRenderer Plain)
    {
        public IEnumerable<LineRenderer> Both => [Pictured, Plain];
    }

    /// <summary>What an author does to the third of three settled lines, or between the second and third, and what it shows.</summary>
    public static TheoryData<string> Changes =>
    [
        "its pass left out by its property",
        "its material given a shader of another tag",
        "alpha clip turned on with alpha 0 by a keyword",
        "alpha clip turned on with alpha 0 by a property block",
        "a blended square that writes depth put in front of it",
        "a square that writes only depth put in front of it",
    ];

    /// <summary>
    /// Three settled lines, each with a material of its own, the last one changed by an author as the draw list sees it: the
    /// screen shows what the twins drawn as triangles show at every frame after the change, not the picture of before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_settled_line_shows_what_the_draw_list_makes_of_it_at_the_frame_it_changes(string change)
    {
        // Materials of their own with the same values, so that the three lines go into one picture.
        var shader = ShownShader();
        for (var seed = 1; seed <= 3; seed++)
        {
            AddTwins(seed, () => new Material(shader), sortingOrder: 2 * seed);
        }

        for (var step = 0; step < Settle + 10; step++)
        {
            if (step == Settle)
            {
                Assert.Equal(3, _twins[0].Pictured.Run?.Members.Count);
                Change(change, _twins[2]);
            }

            ShouldMatch($"{change}, step {step}");
        }
    }

    /// <summary>What gives up the picture of a run of settled lines, or needs their triangles, after they let go of them.</summary>
    public static TheoryData<string> WaysBack =>
    [
        "a square that writes only depth put between them",
        "their material's colour changed",
        "the camera's viewport made smaller",
        "the camera drawn into a texture",
        "a point of the last one moved",
        "they are baked",
        "a second camera drawing them as triangles",
    ];

    /// <summary>
    /// Three settled lines drawn through their run's picture hold no vertices, in memory nor on the device, while it stands;
    /// whatever gives the picture up or needs the triangles, they are made again from the points and show their twins' pixels
    /// from that frame on.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysBack))]
    public void Settled_lines_in_a_picture_hold_no_vertices_and_come_back_whole_when_it_is_given_up(string way)
    {
        var shader = ShownShader();
        for (var seed = 1; seed <= 3; seed++)
        {
            AddTwins(seed, () => new Material(shader), sortingOrder: 2 * seed);
        }

        for (var step = 0; step < Settle + SettledFrames; step++)
        {
            ShouldMatch($"settling, step {step}");
        }

        foreach (var twins in _twins)
        {
            Assert.Equal(3, twins.Pictured.Run?.Members.Count);
            Assert.Equal((0, 0L), twins.Pictured.HeldBand);
            Assert.Equal(0, twins.Pictured.DrawnBandAsHeld!.VertexCount);
            Assert.False(twins.Pictured.DrawnBandAsHeld.IsOnDevice);
            Assert.NotEqual(0, twins.Plain.HeldBand.Vertices);
        }

        Camera? second = null;
        switch (way)
        {
            case "a square that writes only depth put between them":
                Change("a square that writes only depth put in front of it", _twins[2]);
                break;
            case "their material's colour changed":
                foreach (var line in _twins.SelectMany(twins => twins.Both))
                {
                    line.SharedMaterial.Color = Color.Cyan;
                }

                break;
            case "the camera's viewport made smaller":
                Camera.Viewport = Within(new Rect(0, 0, 0.8f, 0.9f));
                break;
            case "the camera drawn into a texture":
                Camera.TargetTexture = new RenderTexture(
                    new RenderTextureDescriptor(WindowWidth, WindowHeight, TextureFormat.Rgba8, TextureFormat.Depth24Stencil8));
                break;
            case "a point of the last one moved":
                foreach (var line in _twins[2].Both)
                {
                    line.SetPosition(3, line.GetPosition(3) + new Vector3(2, 1, 0));
                }

                break;
            case "they are baked":
                foreach (var twins in _twins)
                {
                    var (pictured, plain) = (new Mesh(), new Mesh());
                    twins.Pictured.BakeMesh(pictured, Camera);
                    twins.Plain.BakeMesh(plain, Camera);
                    Assert.Equal(plain.GetVertices(), pictured.GetVertices());
                    Assert.Equal(plain.GetIndices().ToArray(), pictured.GetIndices().ToArray());
                }

                break;
            case "a second camera drawing them as triangles":
                second = AddCamera();
                (second.Depth, second.Viewport, second.Clear) = (1, Within(SecondView), CameraClear.Depth);
                second.Transform.position += new Vector3(3, 2, 0);
                break;
        }

        for (var after = 0; after < Settle + SettledFrames; after++)
        {
            ShouldMatch($"{way}, frame {after} after it", second);
        }

        // Pictured again or not, a line holds at most its whole band, and none while a picture draws it alone.
        foreach (var twins in _twins)
        {
            var held = twins.Pictured.HeldBand.Vertices;
            Assert.True(held <= twins.Plain.HeldBand.Vertices, $"{held} vertices held of {twins.Plain.HeldBand.Vertices}.");
            Assert.True(second is not null || twins.Pictured.Run is null || held == 0, $"{held} vertices held in a picture.");
        }
    }

    /// <summary>
    /// A long line poured without a pause keeps the middle that its picture holds let go from one frame to the next: nothing
    /// makes it again while the picture stands.
    /// </summary>
    [Fact]
    public void A_growing_line_keeps_its_pictured_middle_let_go_from_frame_to_frame()
    {
        var twins = AddLongLine(new Material(AcrossShader()) { MainTexture = OneColor(Color.White) });
        var pictured = 0;
        for (var step = 0; step < 400; step++)
        {
            Grow(twins, 5);
            Host.Step();
            pictured += twins.Pictured.Stretch?.Pictured is not null ? 1 : 0;
        }

        Assert.True(pictured > 200, $"The middle was pictured in {pictured} steps.");
        Assert.Equal(0, twins.Pictured.BandsRestored);
    }

    /// <summary>
    /// A settled line's band that let go of its vertices while its run's picture draws it, drawn by a command list that holds
    /// the mesh, as a recorded draw does: the draw finds the band made again, as its twin's is, and never draws it empty.
    /// </summary>
    [Fact]
    public void A_band_let_go_of_is_made_again_for_any_draw_that_holds_its_mesh()
    {
        var shader = ShownShader();
        for (var seed = 1; seed <= 3; seed++)
        {
            AddTwins(seed, () => new Material(shader), sortingOrder: 2 * seed);
        }

        for (var step = 0; step < Settle + SettledFrames; step++)
        {
            ShouldMatch($"settling, step {step}");
        }

        var twins = _twins[1];
        var band = twins.Pictured.DrawnBandAsHeld!;
        Assert.Equal(0, band.VertexCount);
        var commands = new CommandList();
        commands.DrawMesh(band, Matrix4x4.Identity, twins.Pictured.SharedMaterial);
        Graphics.Execute(commands);

        var twin = twins.Plain.DrawnBandAsHeld!;
        Assert.Equal(twin.GetVertices(), band.GetVertices());
        foreach (var subMesh in StrokeRenderer.BandSubMeshes)
        {
            Assert.Equal(twin.GetIndices(subMesh).ToArray(), band.GetIndices(subMesh).ToArray());
        }

        for (var after = 0; after < 4; after++)
        {
            ShouldMatch($"frame {after} after the draw");
        }
    }

    /// <summary>
    /// Settled lines of a pass that says it is exact in a picture and whose colour turns at a time: once it turns, they show
    /// the new colour as their twins do, not the picture of before.
    /// </summary>
    [Fact]
    public void Settled_lines_whose_colour_turns_with_the_time_show_the_new_colour_as_their_triangles_do()
    {
        var shader = LineShader(
            "#picturable\n#property _Turn 0 0 0 0",
            "outColor = texture(_MainTex, uv) * tint * (_Time.y < _Turn.x ? vec4(1, 0, 0, 1) : vec4(0, 1, 0, 1));",
            "uniform vec4 _Turn;");
        var material = new Material(shader);
        material.SetVector("_Turn", new Vector4(float.MaxValue, 0, 0, 0));
        for (var seed = 1; seed <= 3; seed++)
        {
            AddTwins(seed, () => material, sortingOrder: seed);
        }

        // Each frame that the twins are compared at holds two draws, so the pair of frames that the turn falls between is not.
        var turn = float.MaxValue;
        for (var step = 0; step < 3 * Settle; step++)
        {
            if (step == Settle)
            {
                turn = (float)Time.Now + 0.5f;
                material.SetVector("_Turn", new Vector4(turn, 0, 0, 0));
            }

            if (!(Math.Abs((float)Time.Now - turn) < 0.25f))
            {
                ShouldMatch($"step {step}");
            }
        }
    }

    /// <summary>
    /// Settled lines of the built-in unlit shader under the render settings' fog, which then thickens and changes colour: they
    /// fade as their twins do at every frame, through their picture before the change and after it.
    /// </summary>
    [Fact]
    public void Settled_unlit_lines_in_fog_that_changes_fade_as_their_triangles_do()
    {
        var was = (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
        try
        {
            (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) =
                (true, Color.Blue, 0, 40);
            var material = new Material(Shader.Unlit);
            for (var seed = 1; seed <= 3; seed++)
            {
                AddTwins(seed, () => material, sortingOrder: seed);
            }

            for (var step = 0; step < 2 * Settle; step++)
            {
                if (step == Settle)
                {
                    Assert.Equal(3, _twins[0].Pictured.Run?.Members.Count);
                    (RenderSettings.FogColor, RenderSettings.FogEndDistance) = (Color.Red, 15);
                }

                ShouldMatch($"step {step}");
            }

            Assert.Equal(3, _twins[0].Pictured.Run?.Members.Count);
        }
        finally
        {
            (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) = was;
        }
    }

    /// <summary>
    /// Settled lines under an opaque shader whose colour is a pattern of the pixel's place in the target, in a viewport that
    /// starts off the target's corner: they give the pattern where their triangles land, as the pass does not say it is exact
    /// in a picture.
    /// </summary>
    [Fact]
    public void Lines_whose_colour_reads_the_screen_position_give_their_triangles_pattern_in_a_viewport_off_the_corner()
    {
        Camera.Viewport = Within(new Rect(0.3f, 0, 0.7f, 1));
        var shader = ScreenPatternShader();
        for (var seed = 1; seed <= 3; seed++)
        {
            AddTwins(seed, () => new Material(shader), sortingOrder: seed);
        }

        for (var step = 0; step < Settle; step++)
        {
            ShouldMatch($"step {step}");
        }
    }

    /// <summary>What a pass does with the way its triangles face, and what it shades them with.</summary>
    public static TheoryData<string, string> Facings => new()
    {
        { "#cull Off", "outColor = gl_FrontFacing ? texture(_MainTex, uv) * tint : vec4(0.2, 0.4, 1, 1);" },
        { "#cull Front", "outColor = texture(_MainTex, uv) * tint * vec4(1, uv.y, 1.0 - uv.y, 1);" },
        { "#cull Back", "outColor = texture(_MainTex, uv) * tint * vec4(1, uv.y, 1.0 - uv.y, 1);" },
    };

    /// <summary>
    /// Lines under a pass exact in a picture that shades by the way a triangle faces, or culls its front or back faces, settled
    /// and sharply turning, and a long line that grows winding over itself: drawn into the window, whose pictures lie upside
    /// down, they show their twins' pixels at every frame, front faces where they are front faces.
    /// </summary>
    [Theory]
    [MemberData(nameof(Facings))]
    public void Lines_that_shade_or_cull_by_facing_give_their_triangles_pixels_through_pictures(string cull, string fragment)
    {
        const int Growing = 400;
        var shader = LineShader($"#picturable growing\n{cull}", fragment);
        for (var seed = 1; seed <= 3; seed++)
        {
            AddTwins(seed, () => new Material(shader), sortingOrder: seed, points: 12);
        }

        var twins = AddLongLine(new Material(shader) { MainTexture = OneColor(Color.White) });
        var (pictured, stretched) = (0, 0);
        for (var step = 0; step < Growing + Settle; step++)
        {
            if (step < Growing)
            {
                Grow(twins, 3);
            }

            if (step % 5 == 0 || step >= Growing)
            {
                ShouldMatch($"{cull}, step {step}");
            }

            pictured += _twins[0].Pictured.Run is not null ? 1 : 0;
            stretched += twins.Pictured.Stretch?.Pictured is not null ? 1 : 0;
        }

        Assert.True(pictured > Settle && stretched > Growing / 4, $"Pictured in {pictured} steps, stretched in {stretched}.");
    }

    /// <summary>
    /// A long line poured under a shader that multiplies two textures, each the same along u but not across it: growing, and
    /// then settled, it gives the pixels of its twin within one step.
    /// </summary>
    [Fact]
    public void A_long_line_under_two_textures_even_along_u_gives_its_triangles_pixels_as_it_grows_and_settles()
    {
        var material = new Material(TwoTexturesShader()) { MainTexture = EvenAlongU(7) };
        material.SetTexture("_Second", EvenAlongU(3));
        var twins = AddTwins(1, () => material, points: 2);
        var places = new List<Vector3>();
        for (var step = 0; step < 1300 + Settle; step++)
        {
            if (step < 1300)
            {
                places.Add(new Vector3(6 + step * 2.3f % 52, 8 + step * 0.037f));
                foreach (var line in twins.Both)
                {
                    line.SetPositions(places.Count - 1, [places[^1]]);
                }
            }

            if (step % 10 == 0 || step >= 1300)
            {
                ShouldMatch($"step {step}");
            }
        }
    }

    /// <summary>
    /// A long line that grows at its end, winding over itself at one depth, its start and end tapered by width keys spread
    /// evenly over it anew at every point, as a line of drops sets them: drawn through a picture of its settled middle, begun
    /// once and grown chunk by chunk, it gives its twin's pixels at every frame as it grows, and after it stops.
    /// </summary>
    [Fact]
    public void A_long_line_that_grows_winding_over_itself_gives_its_triangles_pixels_through_a_picture_of_its_middle()
    {
        const int Growing = 900;
        var twins = AddLongLine(new Material(AcrossShader()) { MainTexture = OneColor(Color.White) });
        var pictured = 0;
        for (var step = 0; step < Growing + Settle; step++)
        {
            if (step < Growing)
            {
                Grow(twins, 3);
                foreach (var line in twins.Both)
                {
                    line.WidthCurve = DropWidths(line.PositionCount);
                }
            }

            ShouldMatch($"step {step}");
            pictured = Math.Max(pictured, twins.Pictured.Stretch?.Pictured?.To ?? 0);
        }

        Assert.Equal(1, twins.Pictured.Stretch!.PicturesBegun);
        Assert.True(pictured > 2 * Growing, $"The picture held the points up to {pictured} at most.");
    }

    /// <summary>
    /// A long line that grows, drawn through a picture of its middle, changed then as an author may: at that frame and the next
    /// ones it gives its twin's pixels, drawn as triangles.
    /// </summary>
    [Theory]
    [InlineData("the camera zoomed")]
    [InlineData("its one-coloured texture written in another colour")]
    [InlineData("its texture given two colours")]
    [InlineData("its main texture's scale and offset set")]
    [InlineData("its material given a pass striped along u")]
    [InlineData("a point of its middle moved")]
    [InlineData("its width multiplier set")]
    public void A_growing_line_pictured_in_its_middle_shows_what_its_twin_shows_after_a_change(string change)
    {
        var texture = OneColor(Color.White);
        var material = new Material(AcrossShader()) { MainTexture = texture };
        var twins = AddLongLine(material);
        var step = 0;
        for (; twins.Pictured.Stretch?.Pictured is null; step++)
        {
            Assert.True(step < 400, "The line's middle was never pictured.");
            Grow(twins, 4);
            Host.Step();
        }

        switch (change)
        {
            case "the camera zoomed":
                Camera.OrthographicSize *= 0.8f;
                break;
            case "its one-coloured texture written in another colour":
                texture.SetPixels([Color.Cyan, Color.Cyan, Color.Cyan, Color.Cyan]);
                break;
            case "its texture given two colours":
                texture.SetPixel(1, 0, Color.Magenta);
                break;
            case "its main texture's scale and offset set":
                material.SetVector("_MainTex_ST", new Vector4(3, 1, 0.25f, 0));
                break;
            case "its material given a pass striped along u":
                material.Shader = StripedAlongUShader();
                break;
            case "a point of its middle moved":
                var (from, to) = twins.Pictured.Stretch!.Pictured!.Value;
                foreach (var line in twins.Both)
                {
                    line.SetPosition((from + to) / 2, line.GetPosition((from + to) / 2) + new Vector3(1.5f, -1, 0));
                }

                break;
            case "its width multiplier set":
                foreach (var line in twins.Both)
                {
                    line.WidthMultiplier *= 1.5f;
                }

                break;
        }

        for (var after = 0; after < 40; after++)
        {
            Grow(twins, 4);
            ShouldMatch($"{change}, frame {after} after it");
        }
    }

    /// <summary>
    /// A long line that grows, drawn through a picture of its middle whose vertices it no longer holds, changed then so that
    /// the picture is given up: the middle is made again at once, and each frame gives its twin's pixels.
    /// </summary>
    [Theory]
    [InlineData("a width key of its middle written")]
    [InlineData("its material swapped for another")]
    [InlineData("its camera's viewport made smaller")]
    [InlineData("its camera drawn into a texture")]
    [InlineData("it is baked while it grows")]
    [InlineData("a second camera seeing it from elsewhere")]
    [InlineData("it is destroyed")]
    [InlineData("its camera moved sideways")]
    [InlineData("it is disabled for some frames and enabled again")]
    [InlineData("its colour gradient's keys written and assigned back")]
    [InlineData("its points cut back into the middle its picture holds")]
    [InlineData("its room taken by two other long lines while it is out of sight")]
    public void A_growing_line_whose_pictured_middle_was_let_go_shows_its_twins_pixels_when_the_picture_is_given_up(string change)
    {
        var material = new Material(AcrossShader()) { MainTexture = OneColor(Color.White) };
        var twins = AddLongLine(material);
        for (var step = 0; twins.Pictured.Stretch?.Pictured is not { } held || held.To - held.From < 8 * 32; step++)
        {
            Assert.True(step < 600, "The line's middle was never pictured.");
            Grow(twins, 4);
            Host.Step();
        }

        var full = twins.Plain.HeldBand.Vertices;
        Assert.True(twins.Pictured.HeldBand.Vertices < full / 2, $"{twins.Pictured.HeldBand.Vertices} of {full} vertices held.");
        Camera? second = null;
        var growing = true;
        switch (change)
        {
            case "a width key of its middle written":
                foreach (var line in twins.Both)
                {
                    var keys = DropWidths(line.PositionCount).keys;
                    keys[keys.Length / 2].value = 3;
                    line.WidthCurve = new KeyframeCurve { keys = keys };
                }

                break;
            case "its material swapped for another":
                var swapped = new Material(AcrossShader()) { MainTexture = OneColor(Color.Cyan) };
                foreach (var line in twins.Both)
                {
                    line.SharedMaterial = swapped;
                }

                break;
            case "its camera's viewport made smaller":
                Camera.Viewport = Within(new Rect(0, 0, 0.8f, 0.9f));
                break;
            case "its camera drawn into a texture":
                Camera.TargetTexture = new RenderTexture(
                    new RenderTextureDescriptor(WindowWidth, WindowHeight, TextureFormat.Rgba8, TextureFormat.Depth24Stencil8));
                break;
            case "it is baked while it grows":
                var (pictured, plain) = (new Mesh(), new Mesh());
                twins.Pictured.BakeMesh(pictured, Camera);
                twins.Plain.BakeMesh(plain, Camera);
                Assert.Equal(plain.GetVertices(), pictured.GetVertices());
                Assert.Equal(plain.GetIndices().ToArray(), pictured.GetIndices().ToArray());
                break;
            case "a second camera seeing it from elsewhere":
                second = AddCamera();
                (second.Depth, second.Viewport, second.Clear) = (1, Within(SecondView), CameraClear.Depth);
                second.Transform.position += new Vector3(3, 2, 0);
                break;
            case "it is destroyed":
                foreach (var line in twins.Both)
                {
                    line.Node.DestroyNow();
                }

                _twins.Remove(twins);
                growing = false;
                break;
            case "its camera moved sideways":
                Camera.Transform.position += new Vector3(0.7f, -0.4f, 0);
                break;
            case "it is disabled for some frames and enabled again":
                foreach (var line in twins.Both)
                {
                    line.Enabled = false;
                }

                for (var hidden = 0; hidden < 5; hidden++)
                {
                    ShouldMatch($"{change}, frame {hidden} while it is hidden");
                }

                foreach (var line in twins.Both)
                {
                    line.Enabled = true;
                }

                break;
            case "its room taken by two other long lines while it is out of sight":
                var layers = (twins.Pictured.Node.Layer, twins.Plain.Node.Layer);
                (twins.Pictured.Node.Layer, twins.Plain.Node.Layer) = (7, 7);
                var others = new[] { AddLongLine(material), AddLongLine(material) };
                for (var step = 0; others.Any(other => other.Pictured.Stretch?.Pictured is null); step++)
                {
                    Assert.True(step < 600, "The other lines' middles were never pictured.");
                    foreach (var other in others)
                    {
                        Grow(other, 4);
                    }

                    Host.Step();
                }

                Assert.Null(twins.Pictured.Stretch!.Pictured);
                // Out of sight long enough that a picture begun now takes the room of theirs.
                foreach (var other in others)
                {
                    (other.Pictured.Node.Layer, other.Plain.Node.Layer) = (7, 7);
                }

                for (var hidden = 0; hidden <= SettledFrames; hidden++)
                {
                    Host.Step();
                }

                (twins.Pictured.Node.Layer, twins.Plain.Node.Layer) = layers;
                break;
            case "its points cut back into the middle its picture holds":
                var (cutFrom, cutTo) = twins.Pictured.Stretch!.Pictured!.Value;
                foreach (var line in twins.Both)
                {
                    line.PositionCount = (cutFrom + cutTo) / 2;
                }

                break;
            case "its colour gradient's keys written and assigned back":
                foreach (var line in twins.Both)
                {
                    var gradient = line.ColorGradient;
                    var keys = gradient.colorKeys;
                    keys[0].color = Color.Red;
                    gradient.colorKeys = keys;
                    line.ColorGradient = gradient;
                }

                break;
        }

        for (var after = 0; after < 40; after++)
        {
            if (growing)
            {
                Grow(twins, 4);
            }

            ShouldMatch($"{change}, frame {after} after it", second);
        }

        if (growing)
        {
            // Pictured again or not, what it holds is what it draws as triangles, and at most the whole band.
            Assert.True(twins.Pictured.HeldBand.Vertices <= twins.Plain.HeldBand.Vertices);
        }
    }

    /// <summary>
    /// A long line poured without a pause: while its middle is pictured, the vertices it holds, in memory and on the device,
    /// are about those it draws as triangles, however long it grows; once the picture is given up it holds its whole band
    /// again, the one its bake writes.
    /// </summary>
    [Fact]
    public void A_long_growing_line_holds_what_it_draws_as_triangles_while_its_middle_is_pictured()
    {
        var twins = AddLongLine(new Material(AcrossShader()) { MainTexture = OneColor(Color.White) });
        var (largest, pictured) = (0L, 0);
        for (var step = 0; step < 700; step++)
        {
            Grow(twins, 5);
            Host.Step();
            if (twins.Pictured.Stretch?.Pictured is null)
            {
                continue;
            }

            pictured++;
            var band = twins.Pictured.DrawnBandAsHeld!;
            var drawn = new HashSet<int>();
            foreach (var subMesh in (ReadOnlySpan<int>)[1, 2, 3])
            {
                drawn.UnionWith(band.GetIndices(subMesh).ToArray());
            }

            // The vertices of the stretches at either end of the picture stay, with a corner that the picture draws.
            var (held, bytes) = twins.Pictured.HeldBand;
            Assert.True(band.VertexCount == held && held <= drawn.Count + 16,
                $"step {step}: {held} vertices held, the device given {band.VertexCount}, {drawn.Count} drawn as triangles.");
            largest = Math.Max(largest, bytes);
        }

        var whole = twins.Plain.HeldBand;
        Assert.True(pictured > 500, $"The middle was pictured in {pictured} steps.");
        Assert.True(largest < whole.Bytes / 8, $"{largest} bytes held at most, of {whole.Bytes} for the whole band.");

        // Given up, as a point of the middle moves: the whole band is made again, and drawn as its twin's.
        foreach (var line in twins.Both)
        {
            line.SetPosition(line.PositionCount / 2, line.GetPosition(line.PositionCount / 2) + new Vector3(1, 1, 0));
        }

        ShouldMatch("a point of the middle moved");
        var baked = new Mesh();
        twins.Pictured.BakeMesh(baked, Camera);
        Assert.Null(twins.Pictured.Stretch?.Pictured);
        Assert.Equal(baked.VertexCount, twins.Pictured.HeldBand.Vertices);
        Assert.Equal(baked.VertexCount, twins.Pictured.DrawnBandAsHeld!.VertexCount);
    }

    /// <summary>
    /// A long line that grows under a pass that says only that a picture of still lines is exact, and that is striped along
    /// the u placed by the main texture's scale alone: the stripes move as the line grows, so its middle is drawn as
    /// triangles, as its twin's is.
    /// </summary>
    [Fact]
    public void A_long_line_striped_along_u_shows_its_stripes_moving_as_it_grows()
    {
        var twins = AddLongLine(new Material(StripedAlongUShader()) { MainTexture = OneColor(Color.White) });
        for (var step = 0; step < 200; step++)
        {
            Grow(twins, 3);
            ShouldMatch($"step {step}");
        }

        Assert.Null(twins.Pictured.Stretch?.Pictured);
    }

    /// <summary>
    /// Lines through random sequences of what an author may do, each drawn through pictures beside a twin drawn as triangles,
    /// compared pixel by pixel at every frame: points moved, materials, colours and keywords switched, property blocks given
    /// and taken, passes left out, shaders given in place, layers, queues and orders changed, squares put between, cameras and
    /// viewports moved, the cameras' area resized, cameras drawing into a texture, styles set anew, keys of curves and
    /// gradients written and set back, the same ones assigned again, lines added and destroyed.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(37)]
    [InlineData(41)]
    [InlineData(59)]
    public void Lines_changed_at_random_as_an_author_may_give_the_pixels_of_their_twins_at_every_frame(int seed)
    {
        const int Steps = 1000;
        var random = new Random(seed);
        var shown = ShownShader();
        var shaders = new[]
        {
            Shader.Unlit, shown, OtherTagShader(), ScreenPatternShader(), StripedAlongUShader(),
        };
        var shared = new Material(shown);
        Material NewMaterial() => random.Next(3) == 0 ? shared
            : new Material(random.Next(2) == 0 ? Shader.Unlit : shown) { Color = RandomColor(random, opaque: true) };
        for (var line = 0; line < 5; line++)
        {
            AddTwins(random.Next(1000), NewMaterial, sortingOrder: random.Next(4));
        }

        var second = AddCamera();
        (second.Depth, second.Viewport, second.Clear) = (1, Within(SecondView), CameraClear.Depth);
        second.Node.SetActive(false);
        var squares = new List<(MeshRenderer Pictured, MeshRenderer Plain)>();
        var counts = new int[26];
        var longLine = AddLongLine(new Material(AcrossShader()) { MainTexture = OneColor(Color.White) });
        var stretched = 0;
        var changes = new List<string>();
        var pictured = 0;
        var (kinds, made) = (Enumerable.Range(0, counts.Length).ToArray(), 0);
        var texture = new RenderTexture(new RenderTextureDescriptor(WindowWidth, WindowHeight, TextureFormat.Rgba8, TextureFormat.Depth24Stencil8));
        for (var step = 0; step < Steps; step++)
        {
            // A long line grows at every frame, as one poured without a pause does; another one starts once it is gone, and
            // every few hundred frames, as after a lift, since what is done to it may leave it changing at every frame.
            if (!_twins.Contains(longLine) || step % 300 == 299)
            {
                longLine = AddLongLine(random.Next(2) == 0 ? NewMaterial()
                    : new Material(AcrossShader()) { MainTexture = OneColor(RandomColor(random, opaque: true)) });
            }

            Grow(longLine, 2 + random.Next(6));

            // Most frames change nothing, so that lines settle into pictures between the changes.
            if (random.Next(8) == 0 && _twins.Count > 0)
            {
                var twins = _twins[random.Next(_twins.Count)];
                // Every kind once in each round of them, in an order of its own.
                if (made % counts.Length == 0)
                {
                    random.Shuffle(kinds);
                }

                var change = kinds[made++ % counts.Length];
                counts[change]++;
                changes.Add($"{change} at step {step} to lines {_twins.IndexOf(twins)}");
                switch (change)
                {
                    case 0:
                        var (index, place) = (random.Next(twins.Pictured.PositionCount), RandomPlace(random));
                        foreach (var line in twins.Both)
                        {
                            line.SetPosition(index, place);
                        }

                        break;
                    case 1:
                        var material = NewMaterial();
                        foreach (var line in twins.Both)
                        {
                            line.SharedMaterial = material;
                        }

                        break;
                    case 2:
                        twins.Pictured.SharedMaterial.Color = twins.Plain.SharedMaterial.Color = RandomColor(random, opaque: true);
                        break;
                    case 3:
                        var clip = random.Next(2) == 0;
                        var alpha = random.Next(2) == 0 ? 0 : 1;
                        foreach (var line in twins.Both)
                        {
                            line.SharedMaterial.SetKeyword("ALPHA_CLIP", clip);
                            line.SharedMaterial.Color = line.SharedMaterial.Color with { a = alpha };
                        }

                        break;
                    case 4:
                        var block = random.Next(2) == 0 ? null : new PropertyBlock();
                        block?.SetColor(PropertyId.Color, RandomColor(random, opaque: random.Next(2) == 0));
                        foreach (var line in twins.Both)
                        {
                            line.SetPropertyBlock(block);
                        }

                        break;
                    case 5:
                        var showing = random.Next(2);
                        foreach (var line in twins.Both)
                        {
                            line.SharedMaterial.SetFloat(Show, showing);
                        }

                        break;
                    case 6:
                        var shader = shaders[random.Next(shaders.Length)];
                        foreach (var line in twins.Both)
                        {
                            line.SharedMaterial.Shader = shader;
                        }

                        break;
                    case 7:
                        var order = random.Next(4);
                        foreach (var line in twins.Both)
                        {
                            line.SortingOrder = order;
                        }

                        break;
                    case 8:
                        var mask = random.Next(3) == 0 ? 0u : 1u;
                        foreach (var line in twins.Both)
                        {
                            line.RenderingLayerMask = mask;
                        }

                        break;
                    case 9:
                        var queue = random.Next(2) == 0 ? RenderQueue.Geometry : RenderQueue.Geometry + 1;
                        foreach (var line in twins.Both)
                        {
                            line.SharedMaterial.RenderQueue = queue;
                        }

                        break;
                    case 10:
                        squares.Add(AddSquares(random));
                        break;
                    case 11 when squares.Count > 0:
                        var gone = squares[random.Next(squares.Count)];
                        gone.Pictured.Node.DestroyNow();
                        gone.Plain.Node.DestroyNow();
                        squares.Remove(gone);
                        break;
                    case 12:
                        Camera.Viewport = Within(random.Next(2) == 0 ? new Rect(0, 0, 1, 1)
                            : new Rect(random.Next(4) / 10f, random.Next(3) / 10f, 0.6f, 0.7f));
                        break;
                    case 13:
                        Camera.Transform.position += new Vector3(random.Next(-2, 3) * 0.5f, random.Next(-2, 3) * 0.25f, 0);
                        break;
                    case 14:
                        second.Node.SetActive(!second.Node.ActiveSelf);
                        break;
                    case 15:
                        var sizes = (ReadOnlySpan<(int, int)>)[(64, 64), (80, 48), (48, 72)];
                        _area = sizes[random.Next(sizes.Length)];
                        (Camera.Viewport, second.Viewport) = (Within(new Rect(0, 0, 1, 1)), Within(SecondView));
                        break;
                    case 16:
                        var (start, end) = (0.5f + random.Next(4) / 2f, 0.5f + random.Next(4) / 2f);
                        var from = RandomColor(random, opaque: true);
                        foreach (var line in twins.Both)
                        {
                            line.WidthCurve = KeyframeCurve.Linear(0, start, 1, end);
                            line.ColorGradient = Gradient.Between(from, Color.White);
                        }

                        break;
                    case 17:
                        twins.Pictured.Node.DestroyNow();
                        twins.Plain.Node.DestroyNow();
                        _twins.Remove(twins);
                        break;
                    case 18:
                        AddTwins(random.Next(1000), NewMaterial, sortingOrder: random.Next(4));
                        break;
                    case 21:
                        var (width, key) = (0.5f + 2 * random.NextSingle(), random.Next(2));
                        foreach (var line in twins.Both)
                        {
                            var keys = line.WidthCurve.keys;
                            keys[key % keys.Length].value = width;
                            line.WidthCurve.keys = keys;
                        }

                        break;
                    case 22:
                        var tint = RandomColor(random, opaque: true);
                        foreach (var line in twins.Both)
                        {
                            var keys = line.ColorGradient.colorKeys;
                            keys[0].color = tint;
                            line.ColorGradient.colorKeys = keys;
                        }

                        break;
                    case 23:
                        foreach (var line in twins.Both)
                        {
                            (line.WidthCurve, line.ColorGradient) = (line.WidthCurve, line.ColorGradient);
                            line.WidthCurve.keys[0].value = 9;
                        }

                        break;
                    case 20:
                        Camera.TargetTexture = second.TargetTexture = Camera.TargetTexture is null ? texture : null;
                        break;
                    case 19:
                        var active = random.Next(2) == 0;
                        foreach (var line in twins.Both)
                        {
                            line.Enabled = active;
                        }

                        break;
                    case 24:
                        // The long line's texture made of one colour, or of two, by one texel written.
                        if (longLine.Pictured.SharedMaterial.MainTexture is Texture2D { Width: 2 } tinted)
                        {
                            var one = random.Next(2) == 0;
                            tinted.SetPixel(1, 1, one ? tinted.GetPixel(0, 0) : RandomColor(random, opaque: true));
                        }

                        break;
                    case 25:
                        // A point in the long line's middle moved.
                        var middle = random.Next(longLine.Pictured.PositionCount);
                        var moved = longLine.Pictured.GetPosition(middle) + new Vector3(random.Next(-2, 3), random.Next(-2, 3));
                        foreach (var line in longLine.Both)
                        {
                            line.SetPosition(middle, moved);
                        }

                        break;
                }
            }

            ShouldMatch($"seed {seed}, step {step} after changes {string.Join(", ", changes.TakeLast(4))}", second);
            pictured += _twins.Any(twins => twins.Pictured.Run is not null) ? 1 : 0;
            stretched += longLine.Pictured.Stretch?.Pictured is not null ? 1 : 0;
        }

        // Each change was made, and lines were pictured between them.
        Assert.All(counts, count => Assert.True(count > 0));
        Assert.True(pictured > Steps / 10, $"Lines were pictured in {pictured} of {Steps} steps.");
        Assert.True(stretched > Steps / 10, $"The long line's middle was pictured in {stretched} of {Steps} steps.");
    }

    /// <summary>
    /// Twins of a line of two points that <see cref="Grow"/> lengthens, round-cornered and capped, of one colour and one width
    /// all along.
    /// </summary>
    private Twins AddLongLine(Material material)
    {
        var twins = AddTwins(_twins.Count, () => material, points: 2);
        foreach (var line in twins.Both)
        {
            line.SetPositions([Winding(0), Winding(1)]);
            (line.CornerVertices, line.CapVertices, line.WidthMultiplier) = (4, 3, 2);
            (line.WidthCurve, line.ColorGradient) = (KeyframeCurve.Constant(0, 1, 1), Gradient.Between(Color.Yellow, Color.Yellow));
        }

        return twins;
    }

    /// <summary>Adds points at the end of both lines along a path that winds round over itself, wider and narrower.</summary>
    private static void Grow(Twins twins, int points)
    {
        var count = twins.Pictured.PositionCount;
        Span<Vector3> added = stackalloc Vector3[points];
        for (var i = 0; i < points; i++)
        {
            added[i] = Winding(count + i);
        }

        foreach (var line in twins.Both)
        {
            line.SetPositions(count, added);
        }
    }

    private static Vector3 Winding(int point)
    {
        var (turn, radius) = (point * 0.09f, 9 + 13 * MathF.Abs(MathF.Sin(point * 0.0071f)));
        return new Vector3(Middle + 4 * MathF.Sin(point * 0.0013f) + radius * MathF.Cos(turn), Middle + 0.8f * radius * MathF.Sin(turn));
    }

    // Keys as a line of drops sets them for so many points: the first few rising from half the width, the newest growing in.
    private static KeyframeCurve DropWidths(int points)
    {
        const int Fade = 4;
        var keys = new Keyframe[Math.Max(points - 1, 1)];
        for (var i = 0; i < keys.Length; i++)
        {
            var (rise, growth) = (MathF.Min(0.5f + 0.5f / Fade * i, 1), MathF.Min(0.5f + 0.5f / Fade * (keys.Length - i), 1));
            keys[i] = new Keyframe(1f / keys.Length + (float)i / keys.Length, MathF.Min(rise, growth));
        }

        return new KeyframeCurve { keys = keys };
    }

    private static Texture2D OneColor(Color color)
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels([color, color, color, color]);
        return texture;
    }

    /// <summary>Makes the change to the pictured line and its twin.</summary>
    private void Change(string change, Twins twins)
    {
        switch (change)
        {
            case "its pass left out by its property":
                foreach (var line in twins.Both)
                {
                    line.SharedMaterial.SetFloat(Show, 0);
                }

                break;
            case "its material given a shader of another tag":
                var other = OtherTagShader();
                foreach (var line in twins.Both)
                {
                    line.SharedMaterial.Shader = other;
                }

                break;
            case "alpha clip turned on with alpha 0 by a keyword":
                foreach (var line in twins.Both)
                {
                    line.SharedMaterial.SetKeyword("ALPHA_CLIP", true);
                    line.SharedMaterial.Color = Color.Clear;
                }

                break;
            case "alpha clip turned on with alpha 0 by a property block":
                var block = new PropertyBlock();
                block.SetColor(PropertyId.Color, Color.Clear);
                foreach (var line in twins.Both)
                {
                    line.SharedMaterial.SetKeyword("ALPHA_CLIP", true);
                    line.SetPropertyBlock(block);
                }

                break;
            case "a blended square that writes depth put in front of it":
                AddSquare(new Material(Shader.Parse(BlendedDepthShader, "blended.shader")) { Color = Color.Blue with { a = 0.5f } });
                break;
            case "a square that writes only depth put in front of it":
                AddSquare(new Material(Shader.Parse(DepthOnlyShader, "depth.shader")));
                break;
        }

        // Drawn between the second line and the third, nearer than the third.
        void AddSquare(Material material)
        {
            foreach (var layer in (int[])[Pictured, Plain])
            {
                var square = AddQuad(material, Middle, -1);
                (square.Node.Layer, square.SortingOrder, square.Transform.localScale) = (layer, 5, Vector3.One * 40);
            }
        }
    }

    private (MeshRenderer, MeshRenderer) AddSquares(Random random)
    {
        var material = random.Next(3) switch
        {
            0 => new Material(Shader.Parse(BlendedDepthShader, "blended.shader")) { Color = RandomColor(random, opaque: false) },
            1 => new Material(Shader.Parse(DepthOnlyShader, "depth.shader")),
            _ => Unlit(RandomColor(random, opaque: true)),
        };
        var (x, z, order, size) = (8 + random.Next(48), random.Next(-1, 2) * 0.5f, random.Next(4), 6 + random.Next(20));
        var made = new MeshRenderer[2];
        foreach (var (layer, i) in (ReadOnlySpan<(int, int)>)[(Pictured, 0), (Plain, 1)])
        {
            made[i] = AddQuad(material, x, z);
            (made[i].Node.Layer, made[i].SortingOrder, made[i].Transform.localScale) = (layer, order, Vector3.One * size);
        }

        return (made[0], made[1]);
    }

    private Twins AddTwins(int seed, Func<Material> material, int sortingOrder = 0, int points = 30)
    {
        var random = new Random(seed);
        var places = Enumerable.Range(0, points).Select(_ => RandomPlace(random)).ToArray();
        var (pictured, plain) = (Add<LineRenderer>(), Add<LineRenderer>());
        var style = (Corners: random.Next(4), Caps: random.Next(3), Width: 1 + 2 * random.NextSingle());
        var colour = new Color(random.Next(5) / 4f, random.Next(5) / 4f, 0.5f);
        var picked = material();
        foreach (var (line, layer) in (ReadOnlySpan<(LineRenderer, int)>)[(pictured, Pictured), (plain, Plain)])
        {
            // Twins share their material, so that a change to it changes both.
            line.SharedMaterial = picked;
            (line.CornerVertices, line.CapVertices, line.WidthMultiplier) = style;
            (line.SortingOrder, line.Node.Layer) = (sortingOrder, layer);
            line.ColorGradient = Gradient.Between(colour, Color.White);
            line.SetPositions(places);
        }

        plain.DrawsPictures = false;
        var twins = new Twins(pictured, plain);
        _twins.Add(twins);
        return twins;
    }

    // Anywhere, as a finger goes, rather than on whole units, where an edge would often pass through the middle of a pixel.
    /// <summary>
    /// A shader for lines that places the main texture by its scale and offset and tints it by the vertex colour and _Color,
    /// with the directives and the fragment stage's body given.
    /// </summary>
    private static Shader LineShader(string directives, string fragment, string uniforms = "") => Shader.Parse(
        $$"""
        #include "Common.glsl"
        {{directives}}
        #property _MainTex white
        #property _Color 1 1 1 1
        VARYING vec2 uv;
        VARYING vec4 tint;
        #vertex
        uniform vec4 _MainTex_ST;
        uniform vec4 _Color;
        void main() { uv = Tile(inUv0.xy, _MainTex_ST); tint = inColor * _Color; gl_Position = ObjectToClip(inPosition.xyz); }
        #fragment
        uniform sampler2D _MainTex;
        {{uniforms}}
        void main()
        {
        {{fragment}}
        }
        """,
        "line.shader");

    private static Vector3 RandomPlace(Random random) =>
        new(6 + 52 * random.NextSingle(), 8 + 48 * random.NextSingle(), random.Next(3) == 0 ? -random.NextSingle() : 0);

    private static Color RandomColor(Random random, bool opaque) =>
        new(random.Next(5) / 4f, random.Next(5) / 4f, random.Next(5) / 4f, opaque ? 1 : 0.25f + random.Next(3) / 4f);

    // Rows of one colour, each the same along u.
    private static Texture2D EvenAlongU(int seed)
    {
        var random = new Random(seed);
        var texture = new Texture2D(2, 4);
        var rows = Enumerable.Range(0, 4).Select(_ => RandomColor(random, opaque: true)).ToArray();
        texture.SetPixels([.. rows.SelectMany(row => new[] { row, row })]);
        return texture;
    }

    /// <summary>Shows the pictured layer and then the plain one, through every camera, and compares the two frames.</summary>
    private void ShouldMatch(string what, Camera? second = null)
    {
        var picture = CaptureOf(1 << Shared | 1 << Pictured, second);
        var triangles = CaptureOf(1 << Shared | 1 << Plain, second);
        var differing = Enumerable.Range(0, triangles.Length).Where(i => Apart(triangles[i], picture[i]) > 1).ToList();
        Assert.True(differing.Count == 0, $"{what}: {differing.Count} pixels differ, as {string.Join("; ",
            differing.Take(4).Select(i => $"{picture[i]} for {triangles[i]} at {i % _area.Width},{i / _area.Width}"))}.");
    }

    private Color32[] CaptureOf(int layers, Camera? second)
    {
        Camera.CullingMask = layers;
        second?.CullingMask = layers;
        if (Camera.TargetTexture is { } drawnInto)
        {
            // A texture keeps what the cameras drew in it before, outside their viewports, as the window does not.
            var clearing = new CommandList();
            clearing.SetRenderTarget(drawnInto);
            clearing.ClearTarget(ClearFlags.All);
            Graphics.Execute(clearing);
        }

        Host.Step();
        var area = new RectInt(0, 0, _area.Width, _area.Height);
        return (Camera.TargetTexture is { } target ? Graphics.ReadPixels(target, area) : Graphics.ReadPixels(RenderTargetId.CameraTarget, area))
            .GetPixels();
    }

    /// <summary>A part of the compared corner, as a part of the whole window.</summary>
    private Rect Within(Rect part) => new(
        part.x * _area.Width / WindowWidth, part.y * _area.Height / WindowHeight, part.width * _area.Width / WindowWidth,
        part.height * _area.Height / WindowHeight);

    private static int Apart(Color32 a, Color32 b) =>
        Math.Max(Math.Max(Math.Abs(a.r - b.r), Math.Abs(a.g - b.g)), Math.Max(Math.Abs(a.b - b.b), Math.Abs(a.a - b.a)));
}

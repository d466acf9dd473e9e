/*
 * Exercises the graphics device feature by feature and judges it by pixels, buffer contents or the
 * calls it received. A test records into one command list, which Run executes and empties, then
 * reads a target back. Many checks turn their result into a colour: a shader expression is drawn
 * over a small target, and a wrong layer, level or comparison gives another colour. The tests on
 * multisampling also count resolves, since those are meant to happen late and no more often than
 * reads require.
 */
namespace Lumwick.Platform.Tests;

/// <summary>What the device can do beyond plain 2D drawing, each read back from real pixels or buffers.</summary>
public sealed class DeviceFeatureTests : Stage
{
    /// <summary>
    /// Pixel positions, group counts and expected numbers below are worked out for 8, such as the
    /// 64 kernel runs and the mipmap level 3 that is one texel wide.
    /// </summary>
    private const int Side = 8;

    /// <summary>
    /// The test framework builds a new instance for each case, so commands left here by one cannot
    /// reach another.
    /// </summary>
    private readonly CommandList _commands = new() { Name = "features" };

    [Theory]
    [InlineData("compute writes images and storage buffers")]
    [InlineData("multisampled colour and depth are resolved when sampled")]
    [InlineData("a multisampled depth is fetched by sample, its first being what its resolve keeps")]
    [InlineData("16-bit depth is compared by a shadow sampler")]
    [InlineData("a layer of a colour array is a target")]
    [InlineData("a layer of a depth array is compared by an array shadow sampler")]
    [InlineData("a slice of a volume is a target")]
    [InlineData("a face of a cube is a target")]
    [InlineData("a mipmap level is a target")]
    [InlineData("a uniform block holds 513 vectors")]
    public void The_device_offers(string feature)
    {
        // The last arm catches whatever the others do not name. A new row without its own arm
        // would run LargeUniformBlock and seem to pass.
        Action check = feature switch
        {
            "compute writes images and storage buffers" => ComputeWrites,
            "multisampled colour and depth are resolved when sampled" => MultisampledDrawing,
            "a multisampled depth is fetched by sample, its first being what its resolve keeps" => DepthSamples,
            "16-bit depth is compared by a shadow sampler" => ShadowCompare,
            "a layer of a colour array is a target" => ArrayLayer,
            "a layer of a depth array is compared by an array shadow sampler" => DepthArrayLayer,
            "a slice of a volume is a target" => VolumeSlice,
            "a face of a cube is a target" => CubeFace,
            "a mipmap level is a target" => MipLevel,
            _ => LargeUniformBlock,
        };
        check();
    }

    /// <summary>
    /// Each round draws once and reads three times, by two blits and a copy. Two rounds must
    /// therefore give two resolves, not six, and the second colour shows that drawing makes the
    /// earlier resolve stale.
    /// </summary>
    [Fact]
    public void A_multisampled_target_is_resolved_once_for_each_read_after_drawing()
    {
        var recorder = RecordingDevice.Attach();
        // The recorder's entries carry the texture's name, so the strings counted below depend on
        // it.
        var target = new RenderTexture(new RenderTextureDescriptor(Side, Side) { Samples = 4 }) { Name = "msaa" };
        var (output, copy) = (Target(TextureFormat.Rgba8), Target(TextureFormat.Rgba8));
        for (var round = 0; round < 2; round++)
        {
            var color = round == 0 ? Color.Red : Color.Green;
            _commands.SetRenderTarget(target);
            _commands.ClearTarget(ClearFlags.Color, color);
            _commands.Blit(target, output);
            _commands.Blit(target, output);
            _commands.CopyTexture(target, copy);
            Run();
            output.ReadBack().ShouldShow(1, 1, color);
            copy.ReadBack().ShouldShow(6, 6, color);
        }

        Assert.Equal(2, recorder.Count("resolve msaa"));
    }

    [Fact]
    public void A_copy_of_a_multisampled_target_drawn_since_its_last_read_resolves_straight_into_the_copy()
    {
        var recorder = RecordingDevice.Attach();
        var target = new RenderTexture(new RenderTextureDescriptor(Side, Side) { Samples = 4 }) { Name = "msaa" };
        var copy = Target(TextureFormat.Rgba8);
        _commands.SetRenderTarget(target);
        _commands.ClearTarget(ClearFlags.Color, Color.Red);
        _commands.CopyTexture(target, copy);
        Run();
        copy.ReadBack().ShouldShow(6, 6, Color.Red);
        // Both kinds of call are kept by the filter, so a resolve into a texture of the target's
        // own followed by a copy would fail here.
        Assert.Equal(["resolve msaa"], recorder.Calls.Where(call => call.StartsWith("resolve") || call.StartsWith("copy")));
    }

    [Fact]
    public void A_copy_of_a_multisampled_target_is_resolved_only_once_it_is_needed_and_keeps_the_picture_of_its_time()
    {
        var recorder = RecordingDevice.Attach();
        var target = new RenderTexture(new RenderTextureDescriptor(Side, Side) { Samples = 4 }) { Name = "msaa" };
        var (kept, unread) = (Target(TextureFormat.Rgba8), Target(TextureFormat.Rgba8));
        _commands.SetRenderTarget(target);
        _commands.ClearTarget(ClearFlags.Color, Color.Red);
        _commands.CopyTexture(target, kept);
        // Clearing to green would destroy the red picture that the first copy still waits for, so
        // that copy has to be resolved before this clear runs.
        _commands.ClearTarget(ClearFlags.Color, Color.Green);
        _commands.CopyTexture(target, unread);
        _commands.CopyTexture(target, unread);
        Run();
        // Only the red copy has been resolved so far. The two green ones wait, and as the second
        // replaces the first, reading them later costs a single resolve.
        Assert.Equal(1, recorder.Count("resolve msaa"));
        kept.ReadBack().ShouldShow(6, 6, Color.Red);
        unread.ReadBack().ShouldShow(6, 6, Color.Green);
        Assert.Equal(2, recorder.Count("resolve msaa"));
    }

    /// <summary>
    /// A waiting copy must be carried out only when its source is about to change. This draw tests
    /// depth without writing it, so the source still holds what was copied.
    /// </summary>
    [Fact]
    public void A_draw_that_writes_no_depth_leaves_a_copy_of_the_depth_waiting()
    {
        var recorder = RecordingDevice.Attach();
        var color = new RenderTexture(new RenderTextureDescriptor(Side, Side) { Samples = 4 }) { Name = "colour" };
        var depth = new RenderTexture(
            new RenderTextureDescriptor(Side, Side, TextureFormat.None, TextureFormat.Depth24Stencil8) { Samples = 4 })
        {
            Name = "depth",
        };
        var copy = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.None, TextureFormat.Depth24Stencil8));
        var output = Target(TextureFormat.Rgba8);
        _commands.SetRenderTarget(color, depth);
        _commands.ClearTarget(ClearFlags.All, Color.Black, 0.25f);
        _commands.CopyTexture(depth, copy);
        _commands.DrawMesh(Primitives.Quad, Matrix4x4.Identity, FullScreen("outColor = vec4(1.0);", state: "#ztest LessEqual"));
        Run();
        Assert.Equal(0, recorder.Count("resolve depth"));
        // Sampling the copy is its first use, which brings the one resolve. The cleared 0.25
        // passes through an 8-bit target, hence the range in the check.
        _commands.Blit(copy, output, FullScreen("outColor = vec4(texture(_MainTex, uv).r);"));
        Run();
        Assert.Equal(1, recorder.Count("resolve depth"));
        Assert.InRange(output.ReadBack().GetPixel(4, 4).r, 0.2f, 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_multisampled_target_with_its_own_depth_is_read_back_and_copied_in_part(bool copied)
    {
        var target = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.Rgba8, TextureFormat.Depth24Stencil8)
        {
            Samples = 4,
        });
        _commands.SetRenderTarget(target);
        _commands.ClearTarget(ClearFlags.All, Color.Black);
        _commands.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);

        // A near red square in the middle, then green wherever the depth buffer holds something farther.
        _commands.DrawMesh(Primitives.Quad, Matrix4x4.Identity, AtDepth(Color.Red, 0.25f));
        // The large quad lies at 0.5, behind the red one at 0.25 but before the cleared depth, so
        // it shows only around the red square. Without a working depth buffer it would cover the
        // middle too.
        _commands.DrawMesh(Primitives.Quad, Matrix4x4.Scale(Vector3.One * 4), AtDepth(Color.Green, 0.5f));
        if (!copied)
        {
            Run();
            var picture = target.ReadBack();
            picture.ShouldShow(Side / 2, Side / 2, Color.Red);
            picture.ShouldShow(0, 0, Color.Green);
            return;
        }

        var copy = Target(TextureFormat.Rgba8);
        _commands.SetRenderTarget(copy);
        _commands.ClearTarget(ClearFlags.Color, Color.Blue);
        // The area from (4, 4) to (7, 7) lands on (1, 1) to (4, 4). So (1, 1) gets the red middle,
        // (4, 4) gets the green corner from (7, 7), and (0, 0) stays blue.
        _commands.CopyTexture(target, copy, new RectInt(Side / 2, Side / 2, Side / 2, Side / 2), new Vector2Int(1, 1));
        Run();
        var part = copy.ReadBack();
        part.ShouldShow(1, 1, Color.Red);
        part.ShouldShow(4, 4, Color.Green);
        part.ShouldShow(0, 0, Color.Blue);
    }

    /// <summary>A multisampled target takes pixels into all its samples, from a plain texture or from another such target.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_part_copied_into_a_multisampled_target_with_its_own_depth_lands_there(bool fromMultisampled)
    {
        var descriptor = new RenderTextureDescriptor(Side, Side, TextureFormat.Rgba8, TextureFormat.Depth24Stencil8);
        var source = new RenderTexture(descriptor with { Samples = fromMultisampled ? 4 : 1 });
        var target = new RenderTexture(descriptor with { Samples = 4 });
        _commands.SetRenderTarget(source);
        _commands.ClearTarget(ClearFlags.All, Color.Red);
        _commands.SetRenderTarget(target);
        _commands.ClearTarget(ClearFlags.All, Color.Blue);
        // The 4 by 4 area lands on columns 1 to 4 and rows 2 to 5. The checks below take two
        // opposite corners of it, (1, 2) and (4, 5), and two pixels outside.
        _commands.CopyTexture(source, target, new RectInt(0, 0, Side / 2, Side / 2), new Vector2Int(1, 2));
        Run();

        var picture = target.ReadBack();
        picture.ShouldShow(1, 2, Color.Red);
        picture.ShouldShow(Side / 2, Side / 2 + 1, Color.Red);
        picture.ShouldShow(0, 0, Color.Blue);
        picture.ShouldShow(Side - 1, Side - 1, Color.Blue);
    }

    [Fact]
    public void A_depth_copied_into_a_multisampled_depth_lands_there_and_another_format_is_refused()
    {
        var source = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.None, TextureFormat.Depth24Stencil8));
        // Taking over the source's descriptor keeps size and depth format equal, so the sample
        // count is the only difference between the two.
        var target = new RenderTexture(source.Descriptor with { Samples = 4 }) { Name = "samples" };
        _commands.SetRenderTarget(source);
        _commands.ClearTarget(ClearFlags.All, Color.Black, 0.25f);
        _commands.SetRenderTarget(target);
        _commands.ClearTarget(ClearFlags.All, Color.Black, 1f);
        // The copy fills columns 4 to 7 of rows 0 to 3, so (7, 0) must read 0.25 while (0, 0)
        // keeps the cleared 1.
        _commands.CopyTexture(source, target, new RectInt(0, 0, Side / 2, Side / 2), new Vector2Int(Side / 2, 0));
        var output = Target(TextureFormat.RFloat);
        _commands.Blit(target, output, FullScreen("outColor = vec4(texture(_MainTex, uv).r);"));
        Run();

        var depths = Graphics.ReadPixels(output, format: TextureFormat.RFloat);
        Assert.Equal(0.25f, depths.GetPixel(Side - 1, 0).r, 0.001f);
        Assert.Equal(1f, depths.GetPixel(0, 0).r, 0.001f);
        // A colour texture cannot go into a target that holds only depth. The refusal appears in
        // the host's log while Run itself returns.
        _commands.CopyTexture(Target(TextureFormat.Rgba8), target);
        Run();
        Assert.Contains("into the multisampled 'samples', which holds Depth24Stencil8", Assert.Single(Host.Failures).Message);
        Host.ClearLog();
    }

    /// <summary>Draws the colour at the depth, tested against what is there and written.</summary>
    private static Material AtDepth(Color color, float depth) => Custom(FormattableString.Invariant($$"""
        #zwrite On
        #ztest LessEqual
        #fragment
        void main() { outColor = vec4({{color.r}}, {{color.g}}, {{color.b}}, 1.0); gl_FragDepth = {{depth}}; }
        """));

    /// <summary>
    /// A channel the format lacks is expected as 0. The values lie on or near steps of their
    /// format, such as 0.2 = 3/15 in four bits, while -0.5 in signed eight bits falls between two
    /// steps and needs the tolerance.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.Rg8, 0.2f, 0.8f, 0f)]
    [InlineData(TextureFormat.Rg16, 0.25f, 0.75f, 0f)]
    [InlineData(TextureFormat.Rgba8SNorm, -0.5f, 0.75f, -1f)]
    [InlineData(TextureFormat.Argb4444, 0.2f, 0.6f, 1f)]
    [InlineData(TextureFormat.RHalf, -3.5f, 0f, 0f)]
    public void A_target_keeps_the_values_of_its_format(TextureFormat format, float r, float g, float b)
    {
        var target = Target(format);
        _commands.SetRenderTarget(target);
        _commands.ClearTarget(ClearFlags.Color, new Color(r, g, b, 1));
        Run();
        // Reading as floats keeps negative values and those beyond 1, which an 8-bit read would
        // cut off.
        var read = Graphics.ReadPixels(target, format: TextureFormat.RgbaFloat).GetPixel(2, 5);
        Assert.True(Graphics.SupportsRenderTextureFormat(format));
        var (wanted, held) = (new Vector3(r, g, b), new Vector3(read.r, read.g, read.b));
        Assert.True(Vector3.Distance(wanted, held) < 0.01f, $"{format} holds {held}, not {wanted}.");
    }

    /// <summary>
    /// Only level 0 is cleared, yet level 3, the single texel of an 8 by 8 texture, must be blue
    /// when it is sampled.
    /// </summary>
    [Fact]
    public void Sampled_targets_with_automatic_mipmaps_are_reduced_after_drawing()
    {
        // Trilinear filtering matters here: with a filter that ignores mipmaps, textureLod would
        // read level 0, which is blue in any case.
        var target = new RenderTexture(new RenderTextureDescriptor(Side, Side, Mipmaps: true))
        {
            FilterMode = FilterMode.Trilinear,
        };
        var level = Target(TextureFormat.Rgba8);
        _commands.SetRenderTarget(target);
        _commands.ClearTarget(ClearFlags.Color, Color.Blue);
        _commands.Blit(target, level, FullScreen("outColor = textureLod(_MainTex, uv, 3.0);"));
        Run();
        level.ReadBack().ShouldShow(4, 4, Color.Blue);
    }

    [Fact]
    public void Capabilities_describe_the_OpenGL_device()
    {
        var capabilities = Graphics.Capabilities;
        Assert.Equal(GraphicsApi.OpenGLCore, capabilities.Api);
        Assert.True(Graphics.SupportsComputeShaders);
        Assert.Equal(45, capabilities.ShaderLevel);
        // The multisampled tests in this class ask for 4 samples, so they depend on this limit.
        Assert.True(capabilities.MaxSamples >= 4);
        Assert.True(capabilities.MaxTextureArrayLayers >= 256);
        Assert.True(Graphics.SupportsRenderTextureFormat(TextureFormat.RgHalf));
        Assert.True(Graphics.SupportsBlendingOnRenderTextureFormat(TextureFormat.RgbaHalf));
        // Integer formats can be drawn to but not blended, and None is no format to draw to at
        // all.
        Assert.False(Graphics.SupportsBlendingOnRenderTextureFormat(TextureFormat.R32UInt));
        Assert.False(Graphics.SupportsRenderTextureFormat(TextureFormat.None));
    }

    [Fact]
    public void A_shader_that_does_not_compile_here_is_not_supported()
    {
        Assert.True(Shader.Unlit.IsSupported);
        var faulty = Shader.Parse("#include \"Blit.glsl\"\n#fragment\nvoid main() { outColor = missing; }", "faulty.shader");
        Assert.False(faulty.IsSupported);
        // Asking whether a shader is supported has to answer quietly; the compile error must not
        // be logged as a failure.
        Assert.Empty(Host.Failures);
    }

    /// <summary>
    /// Point filtering keeps neighbouring texels out of a read when the target is sampled in turn.
    /// </summary>
    private static RenderTexture Target(TextureFormat format, int side = Side) =>
        new(new RenderTextureDescriptor(side, side, format)) { Name = $"out {format}", FilterMode = FilterMode.Point };

    /// <summary>A material that covers the target of a blit, with depth written and tested by the given state.</summary>
    private static Material FullScreen(string body, string declarations = "", string state = "") => new(Shader.Parse(
        $"#include \"Blit.glsl\"\n{state}\n{declarations}\n#fragment\nvoid main() {{ {body} }}", "feature.shader"));

    private void Run()
    {
        Graphics.Execute(_commands);
        // Without this, a test that calls Run twice would draw its first commands again, which
        // would spoil both pictures and resolve counts.
        _commands.Clear();
    }

    /// <summary>Runs what was recorded, then covers a target with the expression and checks its colour.</summary>
    private void ShouldSample(string declaration, string expression, Color expected)
    {
        var output = Target(TextureFormat.Rgba8);
        _commands.Blit(Texture2D.White, output, FullScreen($"outColor = {expression};", declaration));
        Run();
        output.ReadBack().ShouldShow(3, 3, expected);
    }

    private void ComputeWrites()
    {
        var shader = ComputeShader.Parse("""
            #kernel Fill
            layout(local_size_x = 8, local_size_y = 8) in;
            layout(rgba8) uniform writeonly image2D _Colors;
            layout(r32ui) uniform writeonly uimage3D _Volume;
            layout(r32ui) uniform writeonly uimage2D _Ids;
            layout(std430) buffer Counter { uint count; };
            layout(std430) readonly buffer Tints { vec4 tint[]; };
            void main()
            {
                ivec2 p = ivec2(gl_GlobalInvocationID.xy);
                imageStore(_Colors, p, tint[p.x % 2]);
                imageStore(_Volume, ivec3(p, 1), uvec4(p.x + p.y * 100));
                imageStore(_Ids, p, uvec4(p.x * 10 + p.y));
                atomicAdd(count, 1u);
            }
            """, "features.compute");
        var colors = new RenderTexture(new RenderTextureDescriptor(Side, Side) { RandomWrite = true });
        var volume = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.R32UInt)
        {
            Dimension = TextureDimension.Tex3D, VolumeDepth = 2, RandomWrite = true,
        });
        var ids = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.R32UInt) { RandomWrite = true });
        using var counter = new GraphicsBuffer(GraphicsBufferTarget.Raw, 1, sizeof(uint));
        // The stride of 16 bytes is four floats, matching both Color and a vec4 in a std430 array.
        using var tints = new GraphicsBuffer(GraphicsBufferTarget.Structured, 2, 16);
        tints.SetData<Color>([Color.Red, Color.Blue]);
        var fill = shader.FindKernel("Fill");
        _commands.SetComputeTextureParam(shader, fill, "_Colors", colors);
        _commands.SetComputeTextureParam(shader, fill, "_Volume", volume);
        _commands.SetComputeTextureParam(shader, fill, "_Ids", ids);
        _commands.SetComputeBufferParam(shader, fill, "Counter", counter);
        _commands.SetComputeBufferParam(shader, fill, "Tints", tints);
        // One group of 8 by 8 covers the targets exactly and runs main 64 times, which is the
        // count expected below. The counter is not set beforehand, so the sum relies on a new
        // buffer starting at zero.
        _commands.DispatchCompute(shader, fill, 1, 1, 1);
        Run();

        var picture = colors.ReadBack();
        picture.ShouldShow(2, 5, Color.Red);
        picture.ShouldShow(3, 5, Color.Blue);
        var slice = Graphics.ReadPixels(new RenderTargetId(volume).AtSlice(1), format: TextureFormat.R32UInt);
        // The kernel writes x + 100 * y into slice 1, so texel (6, 7) holds 706. The pixels come
        // row by row, hence the index 7 * 8 + 6.
        Assert.Equal(706u, slice.EditPixels<uint>()[7 * Side + 6]);
        Span<uint> count = stackalloc uint[1];
        counter.GetData(count);
        Assert.Equal(64u, count[0]);

        // Unsigned samplers read the integers whole, at the texel under the point, as filtering would blur them.
        (ids.FilterMode, volume.FilterMode) = (FilterMode.Bilinear, FilterMode.Bilinear);
        Shader.Globals.SetTexture("_IdsRead", ids);
        Shader.Globals.SetTexture("_VolumeRead", volume);
        // At pixel (3, 3) the ids hold 3 * 10 + 3 = 33 and the volume 3 + 300 = 303. Depth 0.75 is
        // the middle of the second of two slices. Two true comparisons give red and green, which
        // is yellow.
        ShouldSample(
            "uniform usampler2D _IdsRead; uniform usampler3D _VolumeRead;",
            "vec4(texture(_IdsRead, uv).r == 33u, texture(_VolumeRead, vec3(uv, 0.75)).r == 303u, 0, 1)",
            Color.Yellow);
    }

    private void MultisampledDrawing()
    {
        var color = new RenderTexture(new RenderTextureDescriptor(Side, Side) { Samples = 4 });
        var depth = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.None, TextureFormat.Depth32)
        {
            Samples = 4,
        });
        var material = Custom("""
            #zwrite On
            #fragment
            void main() { outColor = vec4(1); gl_FragDepth = 0.25; }
            """);
        _commands.SetRenderTarget(color, depth);
        _commands.ClearTarget(ClearFlags.All, Color.Black);
        _commands.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        // The turn makes the quad's edges cut through pixels. An upright quad could cover whole
        // pixels only and leave nothing partly covered to find.
        var turned = Matrix4x4.TRS(Vector3.Zero, Quaternion.Euler(0, 0, 30), Vector3.One * 1.2f);
        _commands.DrawMesh(Primitives.Quad, turned, material);
        var (resolved, depthRead) = (Target(TextureFormat.Rgba8), Target(TextureFormat.RFloat));
        _commands.Blit(color, resolved);
        _commands.Blit(depth, depthRead, FullScreen("outColor = vec4(texture(_MainTex, uv).r);"));
        Run();

        var picture = resolved.ReadBack();
        picture.ShouldShow(Side / 2, Side / 2, Color.White);
        // A partly covered pixel averages white and black samples, so its red lies strictly
        // between the two. The margins leave out pixels that are nearly one or the other.
        var partly = picture.GetPixels().Count(pixel => pixel.r is > 20 and < 235);
        Assert.True(partly > 0, "No edge pixel is partly covered.");
        var depths = Graphics.ReadPixels(depthRead, format: TextureFormat.RFloat);
        Assert.Equal(0.25f, depths.GetPixel(Side / 2, Side / 2).r, 0.001f);
        Assert.Equal(1f, depths.GetPixel(0, 0).r, 0.001f);
    }

    /// <summary>
    /// A resolve keeps a depth's first sample, drawn back through a float, so that a depth of whole steps is rounded to them
    /// again: one fetched by sample and rounded so reads as its resolve does.
    /// </summary>
    private void DepthSamples()
    {
        const int side = 32;
        // The steps are the largest whole values of the formats, 2^24 - 1 and 2^16 - 1, and both
        // are exact in a float. Depth32 gets 0, which tells the shader to leave the fetched value
        // as it is.
        foreach (var (format, steps) in (ReadOnlySpan<(TextureFormat, float)>)
            [(TextureFormat.Depth24Stencil8, 16777215), (TextureFormat.Depth16, 65535), (TextureFormat.Depth32, 0)])
        {
            var depth = new RenderTexture(new RenderTextureDescriptor(side, side, TextureFormat.None, format) { Samples = 4 });
            _commands.SetRenderTarget(depth);
            _commands.ClearTarget(ClearFlags.Depth);
            _commands.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);

            // Tilted, so that the samples of one pixel hold different depths, and turned, so that edges cross pixels.
            var tilted = Matrix4x4.TRS(Vector3.Zero, Quaternion.Euler(40, 0, 30), Vector3.One * 1.2f);
            _commands.DrawMesh(
                Primitives.Quad, tilted, Custom("#zwrite On\n#cull Off\n#fragment\nvoid main() { outColor = vec4(1); }"));
            var (fetched, resolved) = (Target(TextureFormat.RFloat, side), Target(TextureFormat.RFloat, side));
            Shader.Globals.SetTexture("_Samples", depth);
            // The reciprocal is worked out in double and rounded to float once. The results are
            // compared bit for bit below, so a slightly different factor would show as a
            // difference.
            Shader.Globals.SetVector("_Steps", new Vector4(steps, steps > 0 ? (float)(1 / (double)steps) : 0, 0, 0));
            // Sample 0 is fetched directly here, while the next blit samples the depth the usual
            // way and so goes through the resolve.
            _commands.Blit(Texture2D.White, fetched, FullScreen(
                """
                float d = texelFetch(_Samples, ivec2(gl_FragCoord.xy), 0).r;
                outColor = vec4(_Steps.x > 0.0 ? float(uint(roundEven(d * _Steps.x))) * _Steps.y : d);
                """,
                "uniform sampler2DMS _Samples;\nuniform vec4 _Steps;"));
            _commands.Blit(depth, resolved, FullScreen("outColor = vec4(texture(_MainTex, uv).r);"));
            Run();

            var bySample = Graphics.ReadPixels(fetched, format: TextureFormat.RFloat).EditPixels<float>().ToArray();
            var byResolve = Graphics.ReadPixels(resolved, format: TextureFormat.RFloat).EditPixels<float>().ToArray();
            Assert.True(byResolve.SequenceEqual(bySample), $"In {format} {bySample.Zip(byResolve).Count(p => p.First != p.Second)} differ.");
            // Equal arrays would prove little if the quad were missing or flat, so a spread of
            // different depths is required as well.
            Assert.True(bySample.Distinct().Count() > 8, $"The quad in {format} leaves too few depths to compare.");
        }
    }

    private void ShadowCompare()
    {
        // DepthCompare is what lets a shadow sampler read this texture; in OpenGL such a sampler
        // gives undefined results on a depth texture without comparison.
        var depth = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.None, TextureFormat.Depth16)
        {
            DepthCompare = true,
        });
        _commands.SetRenderTarget(depth);
        _commands.ClearTarget(ClearFlags.Depth);
        // The depth must be written, or the cleared 1 would remain and the reference 0.6 would
        // pass as well as 0.4.
        _commands.Blit(Texture2D.White, depth, FullScreen("outColor = vec4(0); gl_FragDepth = 0.5;", state: "#zwrite On"));
        Shader.Globals.SetTexture("_Shadow", depth);
        // The comparison gives 1 where the reference is no farther than the stored 0.5. So 0.4
        // gives 1 and 0.6 gives 0, which together make red.
        ShouldSample(
            "uniform sampler2DShadow _Shadow;",
            "vec4(texture(_Shadow, vec3(uv, 0.4)), texture(_Shadow, vec3(uv, 0.6)), 0, 1)",
            Color.Red);
    }

    private void ArrayLayer()
    {
        var layers = new RenderTexture(new RenderTextureDescriptor(Side, Side)
        {
            Dimension = TextureDimension.Tex2DArray, VolumeDepth = 3,
        });
        for (var layer = 0; layer < 3; layer++)
        {
            _commands.SetRenderTarget(new RenderTargetId(layers).AtSlice(layer));
            // Only the middle layer is green, so a draw or a read that is off by one layer in
            // either direction shows red.
            _commands.ClearTarget(ClearFlags.Color, layer == 1 ? Color.Green : Color.Red);
        }

        Shader.Globals.SetTexture("_Layers", layers);
        ShouldSample("uniform sampler2DArray _Layers;", "texture(_Layers, vec3(uv, 1))", Color.Green);
    }

    private void DepthArrayLayer()
    {
        var cascades = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.None, TextureFormat.Depth32)
        {
            Dimension = TextureDimension.Tex2DArray, VolumeDepth = 2, DepthCompare = true,
        });
        _commands.SetRenderTarget(new RenderTargetId(cascades).AtSlice(0));
        _commands.ClearTarget(ClearFlags.Depth, depth: 0.2f);
        _commands.SetRenderTarget(new RenderTargetId(cascades).AtSlice(1));
        _commands.ClearTarget(ClearFlags.Depth, depth: 0.5f);
        Shader.Globals.SetTexture("_Cascades", cascades);
        // The third coordinate is the layer and the fourth the reference. 0.4 passes against the
        // 0.5 in layer 1 and fails against the 0.2 in layer 0, so mixed-up layers would give
        // green.
        ShouldSample(
            "uniform sampler2DArrayShadow _Cascades;",
            "vec4(texture(_Cascades, vec4(uv, 1, 0.4)), texture(_Cascades, vec4(uv, 0, 0.4)), 0, 1)",
            Color.Red);
    }

    private void VolumeSlice()
    {
        var volume = new RenderTexture(new RenderTextureDescriptor(Side, Side)
        {
            Dimension = TextureDimension.Tex3D, VolumeDepth = 4,
        }) { FilterMode = FilterMode.Point };
        _commands.SetRenderTarget(new RenderTargetId(volume).AtSlice(2));
        _commands.ClearTarget(ClearFlags.Color, Color.Blue);
        Shader.Globals.SetTexture("_Volume", volume);
        // Slice centres lie at (n + 0.5) / 4, so 2.5 / 4 hits the slice that was cleared. Slice 0
        // is added and must bring in no red or green.
        ShouldSample(
            "uniform sampler3D _Volume;",
            "texture(_Volume, vec3(uv, 2.5 / 4.0)) + texture(_Volume, vec3(uv, 0.5 / 4.0))",
            Color.Blue);
    }

    private void CubeFace()
    {
        var cube = new RenderTexture(new RenderTextureDescriptor(Side, Side) { Dimension = TextureDimension.Cube });
        // The enum is qualified because this method has the same name and would otherwise hide it.
        _commands.SetRenderTarget(new RenderTargetId(cube).AtFace(Platform.CubeFace.NegativeY));
        _commands.ClearTarget(ClearFlags.Color, Color.Yellow);
        Shader.Globals.SetTexture("_Sky", cube);
        // The first direction points mostly down and so meets the face that was cleared; the
        // second meets the positive X face. Had the clear reached that one too, the difference
        // would be black.
        ShouldSample(
            "uniform samplerCube _Sky;", "texture(_Sky, vec3(0.1, -1, 0.2)) - texture(_Sky, vec3(1, 0, 0))", Color.Yellow);
    }

    private void MipLevel()
    {
        // Automatic mipmaps are off so that the levels drawn by hand are not replaced by
        // reductions of level 0.
        var levels = new RenderTexture(new RenderTextureDescriptor(Side, Side, Mipmaps: true) { AutoGenerateMips = false })
        {
            FilterMode = FilterMode.Trilinear,
        };
        for (var level = 0; level < 3; level++)
        {
            _commands.SetRenderTarget(new RenderTargetId(levels).AtSlice(0, level));
            _commands.ClearTarget(ClearFlags.Color, level == 1 ? Color.Green : Color.Red);
        }

        Shader.Globals.SetTexture("_Levels", levels);
        // Red comes from level 2 and green from level 1, while level 0 must have no green and
        // keeps blue at 0. Reading level 0 throughout would give red instead of yellow.
        ShouldSample(
            "uniform sampler2D _Levels;",
            "vec4(textureLod(_Levels, uv, 2.0).r, textureLod(_Levels, uv, 1.0).g, textureLod(_Levels, uv, 0.0).g, 1)",
            Color.Yellow);
    }

    private void LargeUniformBlock()
    {
        // The shader text repeats this size as 513 and its last index as 512, so they must change
        // together. At 16 bytes a vector the block takes 8208 bytes, just over 8192.
        const int vectors = 513;
        using var block = new GraphicsBuffer(vectors, 16);
        var values = new Vector4[vectors];
        for (var i = 0; i < vectors; i++)
        {
            values[i] = new Vector4(i / 1000f, 0, 0, 0);
        }

        block.SetData<Vector4>(values);
        var material = FullScreen(
            "outColor = vec4(values[512].x, values[3].x, 0, 1);", "layout(std140) uniform Big { vec4 values[513]; };");
        material.SetBuffer("Big", block);
        // A float target is needed for the narrow tolerance: eight bits would round 0.512 to 131 /
        // 255, about 0.5137. The value comes from the last vector, so a block cut short would be
        // noticed.
        var output = Target(TextureFormat.RFloat);
        _commands.Blit(Texture2D.White, output, material);
        Run();
        Assert.Equal(0.512f, Graphics.ReadPixels(output, format: TextureFormat.RFloat).GetPixel(1, 1).r, 0.0001f);
    }
}

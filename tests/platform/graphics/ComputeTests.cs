/*
 * Runs compute kernels parsed from GLSL text and checks what they leave in textures and buffers,
 * which calls are refused and how faults are worded. Three of the four tests share one source,
 * whose Fill kernel writes its own coordinates times _Scale to an image and a buffer, so an
 * expected value can be worked out from the texel's position. Settings come first, on the shader
 * or through a command list, then a dispatch runs the kernel, and the pixels or cells are read
 * back.
 */
namespace Lumwick.Platform.Tests;

/// <summary>Compute kernels on the offscreen device, and the same code where there is no device.</summary>
public sealed class ComputeTests
{
    /// <summary>
    /// The kernel text repeats this as 64 in its cell index and works in groups of 8 by 8. A change
    /// here must be made there too and stay a multiple of 8, or Side / 8 groups would leave texels
    /// unwritten.
    /// </summary>
    private const int Side = 64;

    /// <summary>
    /// The lines before the first #kernel serve both kernels. Clear comes first, which gives Fill
    /// the index 1 that the image test below passes as a literal.
    /// </summary>
    private const string Source = """
        #shader Tests/Fill
        layout(local_size_x = 8, local_size_y = 8) in;
        uniform vec4 _Scale;

        #kernel Clear
        void main() { }

        #kernel Fill
        #keywords DOUBLED
        layout(rgba32f) uniform writeonly image2D _Output;
        layout(std430) buffer Cells { vec2 cells[]; };
        void main()
        {
            ivec2 p = ivec2(gl_GlobalInvocationID.xy);
            vec4 value = vec4(p, p.x * p.y, 1) * _Scale;
            #ifdef DOUBLED
            value *= 2.0;
            #endif
            imageStore(_Output, p, value);
            cells[p.y * 64 + p.x] = value.xy;
        }
        """;

    /// <summary>
    /// Without a device the same calls must pass without throwing, leaving the picture clear and
    /// the buffer as it was set.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kernel_fills_a_random_write_texture_and_a_structured_buffer(bool withDevice)
    {
        using var screen = withDevice ? new OffscreenHost() : null;
        using var headless = withDevice ? null : new HeadlessHost();
        var shader = ComputeShader.Parse(Source, "fill.compute");
        var output = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.RgbaFloat) { RandomWrite = true });
        using var cells = new GraphicsBuffer(GraphicsBufferTarget.Structured, Side * Side, 8);
        // Only the first of 4096 cells is set. On a device the kernel overwrites it; without one
        // it must come back unchanged, with zeros after it.
        cells.SetData<Vector2>([new Vector2(-1, -1)]);
        var fill = shader.FindKernel("Fill");
        Assert.Equal((1, "Fill"), (fill, shader.GetKernelName(fill)));

        using var commands = CommandList.Rent("fill");
        commands.SetComputeVectorParam(shader, "_Scale", new Vector4(1, 1, 0.5f, 1));
        commands.SetComputeTextureParam(shader, fill, "_Output", output);
        commands.SetComputeBufferParam(shader, fill, "Cells", cells);
        commands.DispatchCompute(shader, fill, Side / 8, Side / 8, 1);
        Graphics.Execute(commands);
        // The direct dispatch relies on the scale, texture and buffer the command list has set.
        // Its single group covers texels 0 to 7 each way, so only that corner is doubled.
        shader.EnableKeyword("DOUBLED");
        shader.Dispatch(fill, 1, 1, 1);

        var picture = Graphics.ReadPixels(output, format: TextureFormat.RgbaFloat);
        var written = new Vector2[Side * Side];
        cells.GetData<Vector2>(written);
        Assert.Equal(withDevice, Graphics.SupportsComputeShaders);
        Assert.Equal(withDevice, shader.IsSupported);
        if (withDevice)
        {
            // At (40, 30) the third channel is 40 * 30 * 0.5 = 600, which a float format keeps
            // although it is above 1. At (3, 5), inside the doubled corner, it is 15 * 0.5 * 2 =
            // 15.
            picture.ShouldShow(40, 30, new Color(40, 30, 600), tolerance: 0);
            picture.ShouldShow(3, 5, new Color(6, 10, 15), tolerance: 0);
            Assert.Equal(new Vector2(40, 30), written[30 * Side + 40]);
        }
        else
        {
            picture.ShouldShow(40, 30, Color.Clear, tolerance: 0);
            Assert.Equal(new Vector2(-1, -1), written[0]);
            Assert.Equal(Vector2.Zero, written[1]);
        }
    }

    [Fact]
    public void Setting_data_replaces_what_a_kernel_wrote_there_and_keeps_what_it_wrote_past_it()
    {
        using var screen = new OffscreenHost();
        var shader = ComputeShader.Parse(Source, "fill.compute");
        var fill = shader.FindKernel("Fill");
        var output = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.RgbaFloat) { RandomWrite = true });
        using var cells = new GraphicsBuffer(GraphicsBufferTarget.Structured, Side * Side, 8);
        cells.SetData<Vector2>([new Vector2(-1, -1)]);
        shader.SetVector("_Scale", Vector4.One);
        shader.SetTexture(fill, "_Output", output);
        shader.SetBuffer(fill, "Cells", cells);
        shader.Dispatch(fill, Side / 8, Side / 8, 1);

        // The same data again still goes up, since the kernel changed it.
        cells.SetData<Vector2>([new Vector2(-1, -1)]);
        var read = new Vector2[Side * Side];
        cells.GetData<Vector2>(read);
        // The upload is one cell long, so cell 0 loses the kernel's (0, 0) while cells 1 and 2
        // keep their coordinates.
        Assert.Equal([new(-1, -1), new(1, 0), new(2, 0)], read[..3]);
        Assert.Equal(new Vector2(40, 30), read[30 * Side + 40]);

        // After a read the copy here is whole, until a kernel writes once more. Of two settings before the next use, the
        // longer says how much goes up.
        shader.SetVector("_Scale", new Vector4(2, 2, 2, 2));
        shader.Dispatch(fill, Side / 8, Side / 8, 1);
        cells.SetData<Vector2>([new Vector2(-3, -3), new Vector2(-4, -4)]);
        cells.SetData<Vector2>([new Vector2(-5, -5)]);
        cells.GetData<Vector2>(read);
        // Cell 0 comes from the later setting, cell 1 from the longer one, and cell 2 is the
        // kernel's 2 * 2 = 4.
        Assert.Equal([new(-5, -5), new(-4, -4), new(4, 0)], read[..3]);
        Assert.Equal(new Vector2(80, 60), read[30 * Side + 40]);
    }

    [Fact]
    public void Kernels_are_numbered_in_order_and_faults_name_file_line_and_kernel()
    {
        using var screen = new OffscreenHost();
        var shader = ComputeShader.Parse(
            "layout(local_size_x = 1) in;\n#kernel Good\nvoid main() { }\n#kernel Bad\nvoid main() { nonsense; }", "odd.compute");
        Assert.Equal([0, 1], [shader.FindKernel("Good"), shader.FindKernel("Bad")]);
        Assert.Contains("Missing", Assert.Throws<ArgumentException>(() => shader.FindKernel("Missing")).Message);
        // With two kernels, 2 is the first index out of range. A group count of zero is refused in
        // the same way.
        Assert.Throws<ArgumentOutOfRangeException>(() => shader.Dispatch(2, 1, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => shader.Dispatch(0, 0, 1, 1));
        Assert.False(shader.IsSupported);

        // A kernel that does not compile is logged, not thrown, and running it again adds no
        // second entry. The faulty main is the fifth line of the text, counted from the shared
        // layout line.
        shader.Dispatch(1, 1, 1, 1);
        shader.Dispatch(1, 1, 1, 1);
        var failure = Assert.Single(screen.Host.Failures).Message;
        Assert.Contains("odd.compute(5)", failure);
        Assert.Contains("kernel Bad", failure);
        screen.Host.ClearLog();
    }

    [Theory]
    [InlineData(null, "No texture is set for the image '_Output'")]
    [InlineData("plain", "'_Output' is given plain (RenderTexture), which is no render texture made for random writes")]
    [InlineData("picture", "'_Output' is given picture (Texture2D), which is no render texture made for random writes")]
    public void An_image_takes_only_a_random_write_texture_and_says_which_one_it_lacks(string? given, string error)
    {
        using var screen = new OffscreenHost();
        var shader = ComputeShader.Parse(Source, "fill.compute");
        using var cells = new GraphicsBuffer(GraphicsBufferTarget.Structured, Side * Side, 8);
        // With the buffer in place, the image is the only thing that can stop the dispatch.
        shader.SetBuffer(1, "Cells", cells);
        // The name is quoted in the expected error, so it has to be the row's own text.
        Texture? texture = given switch
        {
            "plain" => new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.RgbaFloat)) { Name = given },
            "picture" => new Texture2D(Side, Side, TextureFormat.RgbaFloat) { Name = given },
            _ => null,
        };
        if (texture is not null)
        {
            shader.SetTexture(1, "_Output", texture);
        }

        Assert.Contains(error, Assert.Throws<InvalidOperationException>(() => shader.Dispatch(1, 1, 1, 1)).Message);
    }
}

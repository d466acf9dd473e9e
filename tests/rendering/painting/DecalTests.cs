/*
 * Checks that decals are painted alike by a compute shader and by the processor. One test drives
 * the setters directly on tiny textures with hand-computed results. The others build a painter on
 * a quad, run its drawing, recording, wiping and undoing, and read the paint back through Save.
 * Whether a painter has a compute shader as its SetterCore decides which path it takes, and the
 * two must agree byte for byte.
 */
using Lumwick.Platform;
using Lumwick.Testing;

namespace Tarnel.Rendering.Tests;

public sealed class DecalTests : IDisposable
{
    private const int Side = 32;

    /// <summary>
    /// Together these fix the expected blend. Paint's alpha of 128 / 255 is about 0.502, so red
    /// goes from 200 to 149.8, stored as 149, and green and blue go to 99.
    /// </summary>
    private static readonly Color32 Previous = new(200, 200, 200, 100);
    private static readonly Color32 Paint = new(100, 0, 0, 128);

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time logging
    /// is directed to the engine log.
    /// </summary>
    private readonly OffscreenHost _screen = new(64, 64);

    /// <summary>The painters warn through the log facade, which writes to the engine log that the host keeps.</summary>
    public DecalTests() => TestServices.UseEngineLog();

    public void Dispose()
    {
        var failures = _screen.Host.Failures;
        _screen.Dispose();
        Assert.Empty(failures);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 4)]
    [InlineData(true, 2)]
    public void Setters_blend_by_the_result_alpha_into_the_pixel_each_coordinate_lands_on(bool device, int channels)
    {
        // A 4 x 4 paint texture and a 4 x 1 projector: (1, 1) lands on the last pixel, (0.5, 0.5) on (2, 2), (0.3, 0.3) with an
        // empty result leaves (1, 1) alone, and (0, 0.5) is skipped only where the UV map has two channels.
        float[] coordinates = [1, 1, 0.5f, 0.5f, 0.3f, 0.3f, 0, 0.5f];
        Color32[] results = [Paint, Paint, new(255, 255, 255, 0), Paint];
        foreach (var op in new[] { IDecalSetter.Decscriptor.OP.ADD, IDecalSetter.Decscriptor.OP.MINUS })
        {
            var paint = ApplyOnce(device, channels, coordinates, results, op);
            // Colour blends the same way for both operations, and just the alpha differs: 100 +
            // 128 = 228 when adding, while 100 - 128 stops at 0 when subtracting.
            var painted = new Color32(149, 99, 99, (byte)(op == IDecalSetter.Decscriptor.OP.ADD ? 228 : 0));
            // Pixels are indexed as y * 4 + x, so (3, 3) is 15, (2, 2) is 10, (1, 1) is 5 and (0,
            // 2) is 8. A coordinate of 1 would scale to 4 and is held at the last pixel, 3.
            Assert.Equal(painted, paint[15]);
            Assert.Equal(painted, paint[10]);
            Assert.Equal(Previous, paint[5]);
            Assert.Equal(channels == 4 ? painted : Previous, paint[8]);
            // No coordinate lands on the first pixel, so it shows that the rest of the paint is
            // left alone.
            Assert.Equal(Previous, paint[0]);
        }
    }

    [Fact]
    public void Draw_record_wipe_and_undo_give_the_same_paint_on_the_device_and_on_the_processor()
    {
        var (cpu, gpu) = (AddPainter("processor", device: false), AddPainter("device", device: true));
        Assert.False(cpu.UsesDevice);
        Assert.True(gpu.UsesDevice);

        // The steps build on each other and their order fixes the indices into the list of results
        // used below. The second undo and the draw that misses the quad must both leave the paint
        // as it was.
        var steps = new (string Name, Action<BaseDecalPainter> Act)[]
        {
            ("draw", static painter => painter.Draw(new Vector3(0, 0, -1), Vector3.Zero, Vector3.Up, orthographic: true)),
            ("record", static painter => painter.Record()),
            ("wipe", static painter => painter.Wipe(new Ray(new Vector3(0.1f, 0, -1), Vector3.Forward), 1, Vector3.Up, orthographic: false)),
            ("undo", static painter => painter.Undo()),
            ("undo again", static painter => painter.Undo()),
            ("miss", static painter => painter.Draw(new Vector3(5, 0, -1), new Vector3(5, 0, 0), Vector3.Up, orthographic: true)),
        };

        var seen = new List<Color32[]>();
        foreach (var (name, act) in steps)
        {
            act(cpu);
            act(gpu);
            var (onProcessor, onDevice) = (PaintOf(cpu), PaintOf(gpu));
            // The comparison is exact, with no tolerance, and names the step at which the two
            // paths part.
            Assert.True(onProcessor.AsSpan().SequenceEqual(onDevice), $"{name}: the two paths differ");
            seen.Add(onProcessor);
        }

        // The decal covers the middle of the quad and no corner; the wipe takes strength away, undo brings it back.
        var (drawn, wiped, undone) = (seen[0], seen[2], seen[3]);
        var middle = Side / 2 * Side + Side / 2;
        // Red blended at 0.75 over blue of alpha 0 comes to about 191, 0, 64 and 191, which these
        // bounds leave room around.
        Assert.True(drawn[middle] is { r: > 150, g: 0, b: < 100, a: > 150 }, $"the middle shows {drawn[middle]}");
        // The corner still holds the painter's default base colour.
        Assert.Equal(new Color32(0, 0, 255, 0), drawn[0]);
        Assert.True(wiped[middle].a < drawn[middle].a);
        Assert.Equal(drawn, undone);
        Assert.Equal(drawn, seen[4]);
        Assert.Equal(drawn, seen[5]);
    }

    [Fact]
    public void Save_fills_the_lower_left_corner_and_a_new_size_restarts_the_paint()
    {
        var painter = AddPainter("processor", device: false);
        painter.Draw(new Vector3(0, 0, -1), Vector3.Zero, Vector3.Up, orthographic: true);
        // The target is 8 pixels larger each way than the paint, so (36, 36) lies outside the
        // saved area and must stay untouched.
        var saved = new Texture2D(Side + 8, Side + 8);
        painter.Save(saved);
        Assert.Equal(PaintOf(painter)[Side / 2 * Side + Side / 2], (Color32)saved.GetPixel(Side / 2, Side / 2));
        Assert.Equal(default, (Color32)saved.GetPixel(Side + 4, Side + 4));

        painter.Width = 8;
        // A width below 16 is raised to 16, while the height stays at 32, so the restarted paint
        // has 512 pixels.
        Assert.Equal(16, painter.Width);
        painter.Clear();
        var restarted = PaintOf(painter);
        Assert.Equal(16 * Side, restarted.Length);
        Assert.All(restarted, pixel => Assert.Equal(new Color32(0, 0, 255, 0), pixel));
    }

    [Fact]
    public void The_device_check_copies_white_through_the_kernel_and_bad_indices_are_reported()
    {
        var painter = AddPainter("device", device: true);
        painter.StartCheck();
        Assert.True(painter.EndCheck());

        // An index out of range is logged as a warning instead of throwing, and the two warnings
        // are expected in call order.
        painter.Record(3);
        painter.Undo(3);
        Assert.Equal(
            ["Base Decal Painter::Record(int), index out of range.", "Base Decal Painter::Undo(int), index out of range."],
            _screen.Host.Log.Where(static entry => entry.Type == LogType.Warning).Select(static entry => entry.Message));
    }

    private static Color32[] ApplyOnce(bool device, int channels, float[] coordinates, Color32[] results, IDecalSetter.Decscriptor.OP op)
    {
        var uvFormat = channels == 4 ? TextureFormat.RgbaHalf : TextureFormat.RgHalf;
        var uvSource = new Texture2D(results.Length, 1, channels == 4 ? TextureFormat.RgbaFloat : TextureFormat.RgFloat);
        var texels = uvSource.EditPixels<float>();
        for (var k = 0; k < results.Length; k++)
        {
            (texels[k * channels], texels[k * channels + 1]) = (coordinates[2 * k], coordinates[2 * k + 1]);
            if (channels == 4)
            {
                // As the decal's coordinate pass writes a covered texel.
                (texels[k * channels + 2], texels[k * channels + 3]) = (1, 1);
            }
        }

        var resultSource = new Texture2D(results.Length, 1);
        resultSource.SetPixels(results);
        var basePixels = new Color32[16];
        Array.Fill(basePixels, Previous);
        var baseSource = new Texture2D(4, 4);
        baseSource.SetPixels(basePixels);

        // The compute path needs textures that a kernel can write to, and the processor path does
        // not ask for it.
        var paint = new RenderTexture(new RenderTextureDescriptor(4, 4) { RandomWrite = device });
        var result = new RenderTexture(new RenderTextureDescriptor(results.Length, 1) { RandomWrite = device });
        var uv = new RenderTexture(new RenderTextureDescriptor(results.Length, 1, uvFormat) { RandomWrite = device });
        using (var commands = CommandList.Rent())
        {
            commands.CopyTexture(baseSource, paint);
            commands.CopyTexture(resultSource, result);
            Lumwick.Platform.Graphics.Execute(commands);
        }

        // The coordinates pass through a blit because source and target formats differ, from full
        // to half floats. Point filtering keeps neighbouring coordinates from mixing.
        uvSource.FilterMode = FilterMode.Point;
        Lumwick.Platform.Graphics.Blit(uvSource, uv);

        using IDecalSetter setter = device ? new GraphicsDecalSetter(PlayroomShaders.LoadCompute("painting/DecalSetter")) : new LegacyDecalSetter();
        setter.Apply(paint, result, uv, new IDecalSetter.Decscriptor(op));
        var read = Lumwick.Platform.Graphics.ReadPixels(paint);
        var pixels = read.GetPixels();
        read.DestroyNow();
        return pixels;
    }

    private static BaseDecalPainter AddPainter(string name, bool device)
    {
        var node = new SceneNode(name);
        // The node stays inactive until the mesh, materials, sizes and setter are assigned, so the
        // painter becomes active with its configuration complete.
        node.SetActive(false);
        var renderer = node.AddComponent<MeshRenderer>();
        (renderer.Mesh, renderer.SharedMaterial) = (Primitives.Quad, new Material(Shader.Unlit));
        var painter = node.AddComponent<BaseDecalPainter>();
        var decal = PlayroomShaders.Load("painting/Decal");
        // The colour's alpha is the strength of the decal, 0.75 for painting and a gentler 0.25
        // for wiping.
        painter.Painter = new Material(decal) { Color = new Color(1, 0, 0, 0.75f) };
        painter.Wiper = new Material(decal) { Color = new Color(1, 1, 1, 0.25f) };
        painter.TargetMesh = Primitives.Quad;
        (painter.Width, painter.Height, painter.ProjectionSize) = (Side, Side, 0.5f);
        painter.BaseDefaultColor = new Color(0, 0, 1, 0);
        // Without a compute shader the painter falls back to the processor, as UsesDevice reports.
        painter.SetterCore = device ? PlayroomShaders.LoadCompute("painting/DecalSetter") : null;
        node.SetActive(true);
        return painter;
    }

    private static Color32[] PaintOf(BaseDecalPainter painter)
    {
        // A target of exactly the painter's current size makes the array index y * width + x.
        var saved = new Texture2D(painter.Width, painter.Height);
        painter.Save(saved);
        return saved.GetPixels();
    }
}

/*
 * Runs HWRasterPainter against an offscreen 64 × 64 host and checks its states, its projection
 * painting, its baked positions and its named textures. AddPainter builds a fresh painter over two
 * flat sheets, and the tests then call Initialize, Alloc, ClearRenderTarget and Draw before
 * reading results back. Pixels fetches the "paint" texture, PositionsOf the position texture and
 * Messages the logged complaints. The painters of a test share the host and the compute shader,
 * and Dispose turns failures collected by the host into a test failure.
 */
using System.Runtime.InteropServices;
using Lumwick.Platform;
using Lumwick.Testing;

namespace Tarnel.Rendering.Tests;

public sealed class RasterPainterTests : IDisposable
{
    private const int Side = 64;

    private readonly OffscreenHost _screen = new(64, 64);
    private readonly ComputeShader _core = PlayroomShaders.LoadCompute("painting/RasterPainter");

    /// <summary>The painters warn through the log facade, which writes to the engine log that the host keeps.</summary>
    public RasterPainterTests() => TestServices.UseEngineLog();

    public void Dispose()
    {
        // The failures are read while the host still exists and asserted only after it is
        // disposed, so a failing assertion can't leave the screen behind.
        var failures = _screen.Host.Failures;
        _screen.Dispose();
        Assert.Empty(failures);
    }

    [Fact]
    public void A_stepped_initialisation_takes_a_frame_a_region_then_the_bounds_and_locks_the_size_until_disposed()
    {
        var painter = AddPainter();
        var calls = 0;
        painter.Initialize(4, () => calls++);
        Assert.Equal(HWRasterPainter.States.INITIALIZING, painter.State);
        // With 4 passed to Initialize the work takes 4 × 4 = 16 steps: after 15 the state is still
        // INITIALIZING and the callback has not run, and the sixteenth brings COMMON and the call
        // together.
        _screen.Host.Step(15);
        Assert.Equal((HWRasterPainter.States.INITIALIZING, 0), (painter.State, calls));
        _screen.Host.Step();
        Assert.Equal((HWRasterPainter.States.COMMON, 1), (painter.State, calls));
        // Further frames must not repeat the completion callback.
        _screen.Host.Step(3);
        Assert.Equal(1, calls);

        // The setter throws once the painter is initialised, and Dispose returns the state to
        // NONE, after which the same assignment is accepted.
        var error = Assert.Throws<InvalidOperationException>(() => painter.Width = 128);
        Assert.Equal("不允许在初始化后修改 Width", error.Message);
        painter.Dispose();
        Assert.Equal(HWRasterPainter.States.NONE, painter.State);
        painter.Width = 128;
        Assert.Equal(128, painter.Width);
    }

    [Fact]
    public void Paint_reaches_the_texels_the_projector_sees_and_depth_hides_the_far_side()
    {
        var painter = AddPainter();
        painter.Initialize();
        painter.BaseColor = Color.Red;
        painter.Alloc("brush", 16, 16, true);
        painter.ClearRenderTarget("brush", Color.White);
        painter.Alloc("paint", Side, Side, true);

        // The near sheet is the left half of the texture, the far one the right half.
        var (nearMiddle, farMiddle, nearCorner, nearEdge) = ((16, 32), (48, 32), (2, 2), (24, 48));
        // Without depth both sheets take the paint. Texels (16, 32) and (48, 32) lie at the same x
        // and y in space, close to the middle, and differ only in z.
        Paint(painter, small: false);
        var all = Pixels(painter);
        Assert.Equal(Color.Red, At(all, nearMiddle));
        Assert.Equal(Color.Red, At(all, farMiddle));

        // With depth on, the near sheet at z = 0 hides the one at z = 0.5 from a projector at z =
        // -1, so the same stroke leaves the right half clear.
        painter.UseDepth = true;
        Paint(painter, small: false);
        var hidden = Pixels(painter);
        Assert.Equal(Color.Red, At(hidden, nearMiddle));
        Assert.Equal(Color.Clear, At(hidden, farMiddle));

        // The small projector is centred on (0.5, 0.5). Texel (24, 48) maps to about (0.53, 0.52)
        // and is hit, while (2, 2) maps to about (-0.84, -0.92) and is missed.
        Paint(painter, small: true);
        var corner = Pixels(painter);
        Assert.Equal(Color.Red, At(corner, nearEdge));
        Assert.Equal(Color.Clear, At(corner, nearCorner));
        Assert.Equal(Color.Clear, At(corner, farMiddle));

        // The same small stroke with the third argument true takes the paint away again: the alpha
        // at the texel just painted drops to 0.
        painter.Draw("brush", "paint", true, new Vector3(0.5f, 0.5f, -1), Vector3.Forward, 0.5f, 3, Vector3.Up, true);
        Assert.Equal(0, At(Pixels(painter), nearEdge).a);

        // A perspective projector of size 2 sees 90 degrees: all of the near sheet, and the far one only behind it.
        painter.ClearRenderTarget("paint", Color.Clear);
        painter.Draw("brush", "paint", false, new Vector3(0, 0, -1), Vector3.Forward, 2, 3, Vector3.Up, false);
        var seen = Pixels(painter);
        Assert.Equal(Color.Red, At(seen, nearCorner));
        Assert.Equal(Color.Clear, At(seen, farMiddle));
    }

    /// <summary>
    /// A texel takes three Half values of two bytes, so 64 × 64 × 6 = 24576 bytes is the one
    /// accepted length here. One byte more makes IsBaked false, and the painter still reaches
    /// COMMON with computed positions.
    /// </summary>
    [Theory]
    [InlineData(Side * Side * 6, true)]
    [InlineData(Side * Side * 6 + 1, false)]
    public void Baked_positions_of_the_exact_size_are_loaded_and_others_computed(int length, bool baked)
    {
        var source = AddPainter();
        source.Initialize();
        var computed = PositionsOf(source);
        var bytes = new byte[length];
        // The span covers the first 24576 bytes only, so the cast also works for the array that is
        // a byte too long.
        var halves = MemoryMarshal.Cast<byte, Half>(bytes.AsSpan(0, Side * Side * 6));
        for (var i = 0; i < Side * Side; i++)
        {
            // A recognisable offset shows whether the loaded or the computed positions are in use.
            (halves[3 * i], halves[3 * i + 1], halves[3 * i + 2]) = ((Half)(computed[i].x + 4), (Half)computed[i].y, (Half)computed[i].z);
        }

        var painter = AddPainter();
        painter.Asset = new TextAsset(bytes);
        Assert.Equal(baked, painter.IsBaked);
        painter.Initialize();
        var loaded = PositionsOf(painter);
        // Texels outside the mesh hold no usable position, so the comparison uses the first one
        // whose w marks it as covered. The tolerance of 0.01 absorbs the rounding to Half.
        var covered = Array.FindIndex(computed, static p => p.w > 0.5f);
        Assert.Equal(baked ? computed[covered].x + 4 : computed[covered].x, loaded[covered].x, 0.01f);
        Assert.Equal(HWRasterPainter.States.COMMON, painter.State);
    }

    [Fact]
    public void Named_textures_refuse_bad_names_and_sizes_and_copy_at_their_own_size()
    {
        var painter = AddPainter();
        // Three draws fail for three reasons, and the order of the messages below depends on it:
        // no brush exists yet, then the target is 32 × 32 instead of 64 × 64, then both textures
        // fit but Initialize was never called.
        painter.Draw("brush", "paint", false, Vector3.Zero, Vector3.Forward, 1, 1, Vector3.Up, true);
        painter.Alloc("brush", 16, 16, true);
        var brush = painter.Peek("brush");
        // Allocating a name that exists keeps the first texture even when the size differs, so
        // "brush" stays 16 × 16 for the copies further down.
        painter.Alloc("brush", 32, 32, true);
        Assert.Same(brush, painter.Peek("brush"));
        painter.Alloc("small", 32, 32, true);
        painter.Draw("brush", "small", false, Vector3.Zero, Vector3.Forward, 1, 1, Vector3.Up, true);
        painter.Alloc("paint", Side, Side, true);
        painter.Draw("brush", "paint", false, Vector3.Zero, Vector3.Forward, 1, 1, Vector3.Up, true);
        Assert.Equal(
            ["HWRasterPainter : 无效的笔刷。", "HWRasterPainter : 无效的渲染目标。", "painter: HWRasterPainter paints only once it is initialised."],
            Messages());

        // A brush of its own size takes a whole picture and gives it back; other sizes are refused with a warning.
        var picture = new Texture2D(16, 16);
        picture.SetPixels(Enumerable.Range(0, 256).Select(static i => new Color32((byte)i, 0, 0, 255)).ToArray());
        painter.Write(picture, "brush");
        var back = new Texture2D(16, 16);
        painter.Read("brush", back);
        Assert.Equal(picture.GetPixels(), back.GetPixels());
        painter.Write(new Texture2D(8, 8), "brush");
        painter.Read("brush", new Texture2D(8, 8));
        Assert.Equal(
            ["HWRasterPainter::Write(Texture2D, string) : 写入失败，读取失败，因为尺寸不一致。", "HWRasterPainter::Read(string,Texture2D) : 读取失败，因为尺寸不一致。"],
            Messages());
    }

    private static void Paint(HWRasterPainter painter, bool small)
    {
        // Clearing first makes each stroke independent of the one before, so a clear texel means
        // that this stroke did not reach it.
        painter.ClearRenderTarget("paint", Color.Clear);
        var (origin, size) = small ? (new Vector3(0.5f, 0.5f, -1), 0.5f) : (new Vector3(0, 0, -1), 2f);
        painter.Draw("brush", "paint", false, origin, Vector3.Forward, size, 3, Vector3.Up, true);
    }

    private static Color32[] Pixels(HWRasterPainter painter)
    {
        var read = new Texture2D(Side, Side);
        painter.Read("paint", read);
        return read.GetPixels();
    }

    /// <summary>
    /// Pixels are stored row by row: texel (24, 48) is index 48 × 64 + 24 = 3096.
    /// </summary>
    private static Color At(Color32[] pixels, (int X, int Y) texel) => pixels[texel.Y * Side + texel.X];

    private static Vector4[] PositionsOf(HWRasterPainter painter)
    {
        var read = Lumwick.Platform.Graphics.ReadPixels(painter.Positions!, null, TextureFormat.RgbaFloat);
        // The values are copied to an array before the texture that holds them is destroyed.
        var positions = read.EditPixels<Vector4>().ToArray();
        read.DestroyNow();
        return positions;
    }

    private string[] Messages()
    {
        // The painter's complaints, without the info line of the log module's start.
        var messages = _screen.Host.Log
            .Where(static entry => entry.Type != LogType.Log)
            .Select(static entry => entry.Message)
            .ToArray();
        // Clearing the log makes every call return only what was logged since the previous one.
        _screen.Host.ClearLog();
        return messages;
    }

    /// <summary>Two sheets two units wide, one behind the other as the projector sees them: the near one is the left half of
    /// the texture, the far one the right half.</summary>
    private HWRasterPainter AddPainter()
    {
        // The texture halves do not overlap, so a texel belongs to one sheet only and tells which
        // of them was painted.
        var mesh = new Mesh { Name = "sheets" };
        mesh.SetVertices(
        [
            new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0),
            new(-1, -1, 0.5f), new(1, -1, 0.5f), new(1, 1, 0.5f), new(-1, 1, 0.5f),
        ]);
        mesh.SetUvs(
        [
            new(0, 0), new(0.5f, 0), new(0.5f, 1), new(0, 1),
            new(0.5f, 0), new(1, 0), new(1, 1), new(0.5f, 1),
        ]);
        mesh.SetTriangles([0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6]);
        var painter = new SceneNode("painter").AddComponent<HWRasterPainter>();
        painter.Core = _core;
        painter.Use(mesh);
        return painter;
    }
}

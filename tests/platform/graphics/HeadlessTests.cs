/*
 * Exercises cameras, visibility, particles, meshes, assets and image decoding on a HeadlessHost,
 * which is created for each test and disposed after it. Time moves only when a test calls Step or
 * Advance, so counts of particles and callbacks can be stated exactly. The allocation tests first
 * run some frames to let buffers grow, then measure one more. Asset tests write files into the
 * host's data folder through Store and load them back through the AssetFolder it returns. The
 * small behaviours at the end record callbacks or pass an image through.
 */
namespace Lumwick.Platform.Tests;

/// <summary>What works without any device.</summary>
public sealed class HeadlessTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Camera_conversions_agree_with_each_other(bool orthographic)
    {
        // The viewport is the right half of the screen, so its middle lies at 0.75 of the width
        // and 0.5 of the height: (960, 360) on a screen of 1280 x 720. The third coordinate is the
        // distance ahead of the camera, here 7.
        var camera = new SceneNode("Camera").AddComponent<Camera>();
        (camera.Orthographic, camera.Viewport) = (orthographic, new Rect(0.5f, 0, 0.5f, 1));
        camera.Transform.SetPose(new Vector3(1, 2, 3), Quaternion.Euler(20, 50, 0));
        var ahead = camera.WorldToScreenPoint(camera.Transform.TransformPoint(new Vector3(0, 0, 7)));
        Assert.True(Vector3.Distance(new Vector3(960, 360, 7), ahead) < 0.01f);

        // A point off the axis, right and up, catches swapped or mirrored axes that the point
        // straight ahead would not.
        var world = camera.Transform.TransformPoint(new Vector3(1, 2, 7));
        var onScreen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(onScreen);
        Assert.True(onScreen is { x: > 960, y: > 360 });
        Assert.True(Vector3.Distance(world, camera.ScreenToWorldPoint(onScreen)) < 0.001f);
        // The ray is followed for the point's true distance from its origin, which differs from
        // its depth of 7 when the ray is slanted.
        Assert.True(Vector3.Distance(world, ray.GetPoint(Vector3.Distance(world, ray.Origin))) < 0.001f);
    }

    [Fact]
    public void A_texture_counts_from_its_making_until_it_is_destroyed_once()
    {
        // The count is shared by all textures, so the test compares with the number at its start
        // rather than with zero.
        var count = Texture.Count;
        Texture[] textures = [new Texture2D(2, 2), new RenderTexture(2, 2)];
        Assert.Equal(count + 2, Texture.Count);

        foreach (var texture in textures)
        {
            texture.DestroyNow();
            // The second call must change nothing; otherwise the count would end two below where
            // it began.
            texture.DestroyNow();
        }

        Assert.Equal(count, Texture.Count);
    }

    [Fact]
    public void A_node_hears_when_it_comes_into_view_and_when_it_leaves()
    {
        new SceneNode("Camera").AddComponent<Camera>();
        var node = new SceneNode("Box");
        node.AddComponent<MeshRenderer>().Mesh = Primitives.Cube;
        var watcher = node.AddComponent<Watcher>();
        // The camera looks along +z from the origin, so -5 is behind it and 5 and 6 are in view.
        // The first -5 reports nothing because the box was not seen before, and 5 to 6 reports
        // nothing because it stays in view.
        foreach (var z in (float[])[-5, 5, 6, -5, 5])
        {
            node.Transform.position = new Vector3(0, 0, z);
            _host.Step();
        }

        // Disabling reports the last false at once, with no further step.
        node.GetComponent<MeshRenderer>()!.Enabled = false;
        Assert.Equal([true, false, true, false], watcher.Heard);
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_listener_added_to_a_renderer_seen_before_hears_each_camera_about_to_draw_it_until_it_goes()
    {
        new SceneNode("Camera").AddComponent<Camera>();
        var node = new SceneNode("Box");
        node.AddComponent<MeshRenderer>().Mesh = Primitives.Cube;
        node.Transform.position = new Vector3(0, 0, 5);
        // The box is drawn once before anyone listens, so the listener joins a renderer that is
        // already visible.
        _host.Step();

        var listener = node.AddComponent<Listener>();
        _host.Step(2);
        // Two frames are heard before this and two pass after it, so a count of 2 shows that
        // destruction ends the calls.
        listener.DestroyNow();
        _host.Step(2);
        Assert.Equal(2, listener.Heard);
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void Particles_pause_stop_and_clear_with_their_children()
    {
        var parent = new SceneNode("Parent").AddComponent<ParticleSystem>();
        var child = new SceneNode("Child").AddComponent<ParticleSystem>();
        child.Transform.SetParent(parent.Transform);
        // Ten particles exist after 1.05 seconds and none is older than 2, so the count falls only
        // if time runs on. The five paused seconds would have outlived them all.
        child.Lifetime = 2;
        _host.Advance(1.05);
        parent.Pause();
        _host.Advance(5);
        Assert.Equal((10, false), (child.ParticleCount, child.IsPlaying));

        parent.Play();
        // Stopping ends emission but lets living particles finish. Half a second later the oldest
        // are at most 1.55 seconds old, so all ten remain and the child still counts as playing;
        // two more seconds outlast them. The parent keeps its default lifetime and is still
        // playing until Clear removes what is left.
        parent.Stop();
        _host.Advance(0.5);
        Assert.Equal((10, true), (child.ParticleCount, child.IsPlaying));
        _host.Advance(2);
        Assert.True(child.IsStopped && parent.IsPlaying);
        parent.Clear();
        Assert.True(parent.IsStopped);
    }

    [Fact]
    public void Emitting_moving_and_drawing_particles_allocates_nothing_in_a_frame()
    {
        new SceneNode("Camera").AddComponent<Camera>().Transform.position = Vector3.Back * 10;
        var system = new SceneNode("Sparks").AddComponent<ParticleSystem>();
        (system.Rate, system.Lifetime, system.Gravity) = (120, 0.5f, Vector3.Down);
        // One second is twice the lifetime, so the count has settled near 120 x 0.5 = 60, with
        // births and deaths in the measured frame.
        _host.Advance(1);

        Assert.Equal(0, Allocations.Of(() => _host.Step()));
    }

    [Fact]
    public void Bent_skins_waving_lines_trails_and_effects_draw_without_a_device_and_without_allocating()
    {
        var camera = new SceneNode("Camera").AddComponent<Camera>();
        camera.Transform.position = Vector3.Back * 10;
        camera.Node.AddComponent<PassThrough>();
        var line = new SceneNode("Line").AddComponent<LineRenderer>();
        (line.CornerVertices, line.CapVertices) = (2, 2);
        var trail = new SceneNode("Trail").AddComponent<TrailRenderer>();
        var skin = new SceneNode("Skin").AddComponent<SkinnedMeshRenderer>();
        var bone = new SceneNode("Bone").Transform;
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.Up, Vector3.Right]);
        mesh.SetTriangles([0, 1, 2]);
        // Each vertex has one influence, of full weight on bone 0, so the whole triangle follows
        // the single bone.
        mesh.SetBoneWeights([1, 1, 1], [new(1, 0), new(1, 0), new(1, 0)]);
        mesh.BindPoses = [Matrix4x4.Identity];
        (skin.SharedMesh, skin.Bones) = (mesh, [bone]);
        Vector3[] points = [Vector3.Zero, Vector3.Up, Vector3.One];
        var turn = 0;
        // Moves the line, the trail and the bone before stepping, so their geometry has to be
        // worked out again instead of being reused. It writes into the same points array, because
        // a new one would count as an allocation.
        void Frame()
        {
            turn++;
            points[1].x = turn % 3;
            line.SetPositions(points);
            trail.Transform.position = new Vector3(turn % 5, 0);
            bone.localRotation = Quaternion.Euler(0, 0, turn % 7);
            _host.Step();
        }

        // The first second and one extra frame warm up buffers and give the trail some length
        // before anything is measured.
        _host.Advance(1);
        Frame();
        Assert.True(line.IsVisible && skin.IsVisible && trail.IsVisible);
        Assert.Equal(0, Allocations.Of(Frame));

        var baked = new Mesh();
        skin.BakeMesh(baked);
        Assert.Equal(3, baked.VertexCount);
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_frame_that_takes_a_temporary_texture_and_draws_a_camera_and_the_overlay_allocates_nothing()
    {
        // The temporary leaves the global values at the end of each frame.
        new SceneNode("Camera").AddComponent<Camera>().Transform.position = Vector3.Back * 10;
        using var scratch = new CommandList { Name = "Scratch" };
        scratch.GetTemporary("_Scratch", new RenderTextureDescriptor(4, 4));
        // The event is static, so the handler is removed in a finally block; left behind, it would
        // draw in later tests too.
        Graphics.DrawingOverlay += DrawSomething;
        try
        {
            // Two frames go unmeasured, so that the temporary texture and the command storage can
            // be reused in the third.
            Frame();
            Frame();
            Assert.Equal(0, Allocations.Of(Frame));
        }
        finally
        {
            Graphics.DrawingOverlay -= DrawSomething;
        }

        void Frame()
        {
            Graphics.Execute(scratch);
            _host.Step();
        }

        static void DrawSomething(CommandList overlay) =>
            overlay.DrawMesh(Primitives.Quad, Matrix4x4.Identity, Material.DefaultLit);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 9)]
    public void A_burst_comes_once_a_round(bool loop, int expected)
    {
        // With a rate of 0 only bursts make particles. In 2.5 seconds a looping system of duration
        // 1 starts rounds at 0, 1 and 2, giving 3 x 3 = 9; one that does not loop gives 3 and
        // stops emitting.
        var system = new SceneNode("Sparks").AddComponent<ParticleSystem>();
        (system.Rate, system.Duration, system.Loop, system.Bursts) = (0, 1, loop, [new ParticleBurst(0, 3)]);
        _host.Advance(2.5);
        Assert.Equal((expected, loop), (system.ParticleCount, system.IsEmitting));
    }

    [Fact]
    public void Interleaved_vertices_can_be_read_and_rewritten_by_attribute_without_allocating()
    {
        var (mesh, line) = (new Mesh(), new[] { 0, 1 });
        // Both vertices lie at zero, so the bounds start empty. Rewriting the positions to (1, 1,
        // 1) and (-1, -1, -1) makes them 2 wide on each axis, while colour and texture coordinates
        // in the same interleaved data must survive.
        mesh.SetVertexData(ColoredVertex.Layout, [new ColoredVertex(Vector3.Zero, Color.Red, Vector2.One), default]);
        Assert.Equal(Vector3.Zero, mesh.Bounds.size);
        Assert.Equal(0, Allocations.Of(Rewrite));
        Assert.Equal((Vector3.One * 2, Color.Red, Vector2.One), (mesh.Bounds.size, mesh.GetColors()[0], mesh.GetUvs()[0]));

        void Rewrite()
        {
            mesh.SetVertices([Vector3.One, -Vector3.One]);
            mesh.SetIndices(line, MeshTopology.Lines);
            mesh.RecalculateNormals();
        }
    }

    [Fact]
    public void Files_give_materials_with_their_own_shaders_and_copies_keep_the_values()
    {
        // The material names its files from the root of the folder, while the shader's include is
        // found beside the shader in fx.
        var png = new Texture2D(3, 2).EncodePng();
        using var store = Store(
            ("leaf.png", png),
            ("fx/wind.glsl", "#property _Sway 2"u8.ToArray()),
            ("fx/wind.shader", "#shader Garden/Wind\n#queue Transparent\n#include \"wind.glsl\""u8.ToArray()),
            ("leaf.asset.json", """
                { "$type": "Material", "shader": "fx/wind.shader", "properties": { "_MainTex": "leaf.png", "_Color": "#00ff00" } }
                """u8.ToArray()));
        var loaded = store.Load<Material>("leaf.asset.json");
        var copy = loaded.Instantiate();
        // Changing the loaded material after copying shows that the copy holds its own values.
        // _Sway is not in the material, so its 2 comes from the included property line.
        loaded.Color = Color.Red;

        Assert.Equal((Color.Green, 2f, RenderQueue.Transparent), (copy.Color, copy.GetFloat("_Sway"), copy.RenderQueue));
        Assert.Same(store.Load<Sprite>("leaf.png").Texture, copy.MainTexture);
        Assert.Same(copy.Shader, Shader.Find("Garden/Wind"));
        // Closing the store takes its shaders out of the lookup. The using disposes it again at
        // the end, so a second Dispose has to be harmless.
        store.Dispose();
        Assert.Null(Shader.Find("Garden/Wind"));
    }

    [Fact]
    public void A_compute_file_gives_its_kernels_with_the_includes_beside_it()
    {
        using var store = Store(
            ("fx/cells.glsl", "layout(local_size_x = 8) in;\nuniform vec4 _Cells;"u8.ToArray()),
            ("fx/grow.compute", """
                #shader Garden/Grow
                #include "cells.glsl"
                #kernel Seed
                void main() { }
                #kernel Grow
                void main() { }
                """u8.ToArray()));
        var grow = store.Load<ComputeShader>("fx/grow.compute");
        // Kernels are numbered in the order of the file: Seed is 0 and Grow is 1.
        Assert.Equal((2, 1), (grow.KernelCount, grow.FindKernel("Grow")));
        Assert.Same(grow, ComputeShader.Find("Garden/Grow"));
        store.Dispose();
        Assert.Null(ComputeShader.Find("Garden/Grow"));
        Assert.Empty(_host.Failures);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(200)]
    public void A_cut_off_image_is_an_error_that_names_it(int length)
    {
        var noise = new Texture2D(16, 16);
        // Random bytes hardly compress, so the file is longer than 200 bytes and the longest cut
        // still loses image data. The cut at 10 ends just after the eight-byte PNG signature, and
        // 0 leaves an empty file.
        new Random(1).NextBytes(noise.EditPixels<byte>());
        using var store = Store(("cut.png", noise.EncodePng()[..length]));
        Assert.StartsWith("cut.png", Assert.Throws<AuthoredDataException>(() => store.Load<Texture>("cut.png")).Message);
    }

    [Fact]
    public void A_jpeg_decodes_upright()
    {
        using var bitmap = new SkiaSharp.SKBitmap(16, 32);
        bitmap.Erase(SkiaSharp.SKColors.Blue);
        // Skia counts rows from the top, so red is the upper half. Texture rows count from the
        // bottom, which puts red at row 28 and blue at row 3, both well away from the edge that
        // JPEG may blur.
        bitmap.Erase(SkiaSharp.SKColors.Red, new SkiaSharp.SKRectI(0, 0, 16, 16));
        var texture = Texture2D.Decode(bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 100).ToArray(), "flag.jpg");
        texture.ShouldShow(8, 28, Color.Red);
        texture.ShouldShow(8, 3, Color.Blue);
    }

    [Theory]
    [InlineData(16000, 16000)]
    [InlineData(8193, 8192)]
    [InlineData(16385, 16)]
    public void An_image_whose_header_claims_too_many_pixels_is_refused_before_they_are_allocated(int width, int height)
    {
        using var bitmap = new SkiaSharp.SKBitmap(16, 16);
        var file = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 100).ToArray();
        // FF C0 opens the JPEG frame header. Two bytes of marker, two of length and one of
        // precision come before the height at +5 and the width at +7, both big-endian. Only the
        // claimed size changes; the picture data stays that of 16 x 16.
        var frame = file.AsSpan().IndexOf([(byte)0xFF, (byte)0xC0]);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(frame + 5), (ushort)height);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(frame + 7), (ushort)width);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(file, "cover.jpg"));

        Assert.StartsWith($"cover.jpg: {width}x{height} is more than", error.Message);
        // At four bytes a pixel, 16000 x 16000 would need about 1 GB, far above the 16 MiB allowed
        // here.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16 << 20);
    }

    /// <summary>
    /// Writes the files under the host's data folder, making subfolders such as fx as needed, and
    /// opens that folder. The files must exist before the AssetFolder is made, and the caller
    /// disposes it.
    /// </summary>
    private AssetFolder Store(params (string Path, byte[] Bytes)[] files)
    {
        foreach (var (path, bytes) in files)
        {
            var file = new FileInfo(Path.Combine(_host.DataFolder, path));
            file.Directory!.Create();
            File.WriteAllBytes(file.FullName, bytes);
        }

        return new AssetFolder(_host.DataFolder);
    }

    /// <summary>
    /// Keeps the calls in order, true for coming into view and false for leaving, so one list shows
    /// both their number and sequence.
    /// </summary>
    private sealed class Watcher : SceneBehaviour, IVisibilityListener
    {
        public List<bool> Heard { get; } = [];

        public void OnBecameVisible() => Heard.Add(true);

        public void OnBecameInvisible() => Heard.Add(false);
    }

    private sealed class Listener : SceneBehaviour, IWillRenderListener
    {
        public int Heard { get; private set; }

        public void OnWillRender(Camera camera) => Heard++;
    }

    /// <summary>
    /// Copies the picture unchanged, so the camera has to take the path through an image effect.
    /// </summary>
    private sealed class PassThrough : SceneBehaviour, IImageEffect
    {
        public void ProcessImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination);
    }
}

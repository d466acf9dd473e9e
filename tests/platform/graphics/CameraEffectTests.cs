/*
 * Renders small scenes and checks pixels to test image effects, a mirror drawn by a second camera,
 * and sky boxes. The tests set up the stage's camera, add sprites or quads in known colors,
 * capture a picture and compare a few points of it. The nested types supply the parts under test:
 * effects that invert or throw, a listener that renders a reflection in the middle of the main
 * camera's drawing, and a minimal custom pipeline. One test checks the oblique projection by its
 * numbers alone.
 */
namespace Lumwick.Platform.Tests;

public sealed class CameraEffectTests : Stage
{
    /// <summary>
    /// Layer numbers become bits in a culling mask: ~(1 &lt;&lt; 4) draws everything except the
    /// hidden quads.
    /// </summary>
    private const int Hidden = 4;
    private const int MirrorLayer = 5;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_image_effect_inverts_the_picture_within_the_cameras_viewport(bool customPipeline)
    {
        if (customPipeline)
        {
            Graphics.PipelineAsset = new PlainPipelineAsset();
        }

        // The half-wide viewport sees the world from 16 to 48, so the sprite's right half shows at its left edge.
        AddSprite(Color.Red, x: 16);
        Camera.Node.AddComponent<Invert>();
        Camera.Viewport = new Rect(0, 0, 0.5f, 1);
        var picture = Capture();
        // Inverting turns red (1, 0, 0) into cyan (0, 1, 1) and the black background into white.
        // The half outside the viewport stays black, which shows that the effect did not reach it.
        picture.ShouldShow(4, Middle, Color.Cyan);
        picture.ShouldShow(20, 4, Color.White);
        picture.ShouldShow(48, Middle, Color.Black);
    }

    [Fact]
    public void Effects_run_in_order_and_a_failing_or_disabled_one_passes_the_picture_on()
    {
        AddSprite(Color.Red);
        var (first, _, second) =
            (Camera.Node.AddComponent<Invert>(), Camera.Node.AddComponent<Failing>(), Camera.Node.AddComponent<Invert>());
        // The two inversions cancel out, red to cyan to red, provided that the failing effect
        // between them hands on the picture it was given.
        MiddleShouldShow(Color.Red);
        Assert.Contains("broken effect", TakeFailure());

        // With one inversion left the picture is cyan, and the failure must still be reported.
        second.Enabled = false;
        MiddleShouldShow(Color.Cyan);
        Assert.Contains("broken effect", TakeFailure());
        first.Enabled = false;
        Camera.Node.GetComponent<Failing>()!.DestroyNow();
        MiddleShouldShow(Color.Red);
    }

    [Theory]
    [InlineData(true, 0f, 1f, 0f)]
    [InlineData(false, 0f, 0f, 1f)]
    public void A_reflection_drawn_inside_the_main_cameras_drawing_is_cut_off_at_the_mirror(
        bool oblique, float red, float green, float blue)
    {
        // The main camera skips the hidden quads, so their colors can reach the picture only
        // through the mirror's texture.
        Camera.CullingMask = ~(1 << Hidden);
        // Green lies in front of the mirror plane at z = 2 and blue behind it. Seen from the
        // mirrored camera blue is nearer and covers green, unless the oblique plane cuts it away.
        AddHidden(Color.Green, z: 0);
        AddHidden(Color.Blue, z: 6);

        var texture = new RenderTexture(Size, Size);
        // The camera is disabled so that it draws only when Mirror calls Render, and it leaves out
        // the mirror's layer so that the surface is not drawn into its own texture.
        var reflection = AddCamera();
        (reflection.Enabled, reflection.TargetTexture, reflection.CullingMask) = (false, texture, ~(1 << MirrorLayer));
        var surface = Add<MeshRenderer>(Middle, Middle, 2);
        (surface.Mesh, surface.Transform.localScale, surface.Node.Layer) = (Primitives.Quad, Vector3.One * Size, MirrorLayer);
        surface.SharedMaterial = new Material(Shader.Unlit) { MainTexture = texture };
        var mirror = surface.Node.AddComponent<Mirror>();
        (mirror.Reflection, mirror.Oblique) = (reflection, oblique);

        var picture = Capture();
        // Reflecting in z leaves x alone, so the quads placed at x = 24 show up at 24.
        picture.ShouldShow(24, Middle, new Color(red, green, blue));
        picture.ShouldShow(48, Middle, Color.Black);
        Assert.True(mirror.Drawn > 0);
    }

    [Fact]
    public void The_oblique_plane_keeps_depth_in_range_and_leaves_the_lens_alone()
    {
        // The plane is -z - 20 = 0 in view space, 20 units ahead of a camera that looks along -z.
        // Points beyond it are positive: z = -100 gives 80.
        var plane = new Vector4(0, 0, -1, -20);
        var oblique = Camera.CalculateObliqueMatrix(plane);
        // Rows 0 and 3 produce clip x and w, so keeping them leaves the horizontal placing and the
        // perspective divide unchanged.
        Assert.Equal(Camera.ProjectionMatrix.GetRow(0), oblique.GetRow(0));
        Assert.Equal(Camera.ProjectionMatrix.GetRow(3), oblique.GetRow(3));

        // On the plane depth is at the near end of the range; farther away it rises but stays in it.
        foreach (var (depth, low, high) in new[] { (20f, -1.001f, -0.999f), (100f, -1f, 1f) })
        {
            var clip = oblique * new Vector4(3, 2, -depth, 1);
            Assert.InRange(clip.z / clip.w, low, high);
        }

        // The conversion must return the matrix as it is, even for drawing into a texture.
        Assert.Equal(oblique, Graphics.GetGpuProjectionMatrix(oblique, renderIntoTexture: true));
    }

    [Fact]
    public void A_camera_clears_to_the_scenes_sky_box_or_to_its_own()
    {
        Camera.Clear = CameraClear.Skybox;
        RenderSettings.Skybox = new Material(Shader.Parse(SkyShader, "sky.shader"));
        AddSprite(Color.Red);
        var picture = Capture();
        // Picture rows count from the bottom, so y = 60 looks above the horizon and y = 4 below
        // it.
        picture.ShouldShow(4, 60, Color.Green);
        picture.ShouldShow(4, 4, Color.Blue);
        picture.ShouldShow(Middle, Middle, Color.Red);

        // An enabled Skybox on the camera goes before the scene's; disabling it brings the scene's
        // back, and clearing to a color ignores both.
        var own = Camera.Node.AddComponent<Skybox>();
        own.Material = Unlit(Color.White);
        Capture().ShouldShow(4, 60, Color.White);
        own.Enabled = false;
        Capture().ShouldShow(4, 60, Color.Green);
        Camera.Clear = CameraClear.Color;
        Capture().ShouldShow(4, 60, Color.Black);
    }

    [Fact]
    public void The_built_in_sky_box_shows_the_face_of_its_cube_map_that_the_camera_looks_at()
    {
        var cube = new RenderTexture(new RenderTextureDescriptor(4, 4) { Dimension = TextureDimension.Cube });
        using (var commands = CommandList.Rent())
        {
            // Only the two faces that the camera will look at get a color: +Z for its first
            // direction and +Y once it is turned up by 90 degrees.
            foreach (var (face, color) in new[] { (CubeFace.PositiveZ, Color.Green), (CubeFace.PositiveY, Color.Blue) })
            {
                commands.SetRenderTarget(new RenderTargetId(cube).AtFace(face));
                commands.ClearTarget(ClearFlags.Color, color);
            }

            Graphics.Execute(commands);
        }

        var sky = new Material(Shader.Find("Sky")!);
        sky.SetTexture("_CubeMap", cube);
        (RenderSettings.Skybox, Camera.Clear) = (sky, CameraClear.Skybox);
        MiddleShouldShow(Color.Green);
        Camera.Transform.rotation = Quaternion.Euler(-90, 0, 0);
        MiddleShouldShow(Color.Blue);
    }

    /// <summary>
    /// The vertex position serves as the direction, and the sign of its y picks green above the
    /// horizon or blue below.
    /// </summary>
    private const string SkyShader = """
        #include "Common.glsl"
        VARYING vec3 direction;
        #vertex
        void main() { direction = inPosition.xyz; gl_Position = ObjectToClip(inPosition.xyz); }
        #fragment
        void main() { outColor = direction.y > 0.0 ? vec4(0, 1, 0, 1) : vec4(0, 0, 1, 1); }
        """;

    private static Material InvertMaterial => new(Shader.Parse(
        "#include \"Blit.glsl\"\n#fragment\nvoid main() { outColor = vec4(1.0 - texture(_MainTex, uv).rgb, 1); }",
        "invert.shader"));

    /// <summary>A quad that only the mirror sees, and that faces it.</summary>
    private static void AddHidden(Color color, float z)
    {
        var quad = AddQuad(Unlit(color), x: 24, z: z);
        (quad.Node.Layer, quad.Transform.rotation) = (Hidden, Quaternion.Euler(0, 180, 0));
    }

    private sealed class Invert : SceneBehaviour, IImageEffect
    {
        private readonly Material _material = InvertMaterial;

        public void ProcessImage(RenderTexture source, RenderTexture destination) =>
            Graphics.Blit(source, destination, _material);
    }

    private sealed class Failing : SceneBehaviour, IImageEffect
    {
        /// <summary>
        /// Throws before anything is written to the destination, so the picture can go on only from
        /// the source.
        /// </summary>
        public void ProcessImage(RenderTexture source, RenderTexture destination) =>
            throw new InvalidOperationException("A broken effect.");
    }

    /// <summary>Reflects the view in the plane z = 2, which faces the main camera, just before its surface is drawn.</summary>
    private sealed class Mirror : SceneBehaviour, IWillRenderListener
    {
        private const float PlaneZ = 2;

        public Camera Reflection { get; set; } = null!;

        public bool Oblique { get; set; }

        public int Drawn { get; private set; }

        public void OnWillRender(Camera camera)
        {
            // Together with the offset on the next line this maps z to 4 - z: the plane at 2 stays
            // in place, 0 goes to 4 and 6 goes to -2.
            var reflect = Matrix4x4.Scale(new Vector3(1, 1, -1));
            reflect.m23 = 2 * PlaneZ;
            // The reflection stands on the right, so it is applied to world points before the
            // camera's own view.
            Reflection.ViewMatrix = camera.ViewMatrix * reflect;
            // Drops the oblique matrix of an earlier draw, so that the next one starts from the
            // plain lens.
            Reflection.ResetProjectionMatrix();
            if (Oblique)
            {
                var toView = Reflection.ViewMatrix;
                // The plane is built in the reflection's view space, with its normal toward the
                // main camera's side. The green quad at z = 0 then lies at +2 and is kept, while
                // the blue one at z = 6 lies at -4 and is cut off.
                var normal = toView.MultiplyVector(Vector3.Back).Normalized;
                var onPlane = toView.MultiplyPoint3x4(new Vector3(0, 0, PlaneZ));
                Reflection.ProjectionMatrix = Reflection.CalculateObliqueMatrix(
                    new Vector4(normal.x, normal.y, normal.z, -Vector3.Dot(onPlane, normal)));
            }

            // A reflection reverses the winding of triangles, so culling is inverted for this
            // render and put back before the main camera draws on.
            Graphics.InvertCulling = true;
            Reflection.Render();
            Graphics.InvertCulling = false;
            Drawn++;
        }
    }

    /// <summary>A pipeline of a sub-app's kind: only the public drawing calls, without the default renderer.</summary>
    private sealed class PlainPipelineAsset : RenderPipelineAsset
    {
        public override RenderPipeline CreatePipeline() => new Plain();

        private sealed class Plain : RenderPipeline
        {
            /// <summary>
            /// Does not mention image effects, so the test that uses this pipeline shows that they
            /// run around it. Opaque renderers go first, so that transparent ones blend over them.
            /// </summary>
            public override void Render(RenderContext context, ReadOnlySpan<Camera> cameras)
            {
                foreach (var camera in cameras)
                {
                    var visible = context.Cull(camera);
                    context.SetupCamera(camera);
                    using var commands = CommandList.Rent("Plain");
                    commands.ClearTarget(camera.ClearFlags, camera.BackgroundColor);
                    commands.DrawRendererList(context.CreateRendererList(RendererListDescription.Opaque(visible)));
                    commands.DrawRendererList(context.CreateRendererList(RendererListDescription.Transparent(visible)));
                    context.Execute(commands);
                }
            }
        }
    }
}

/*
 * Turns multisampling on in the constructor, so each test starts from the same camera and asset
 * and then asks the camera for the texture it examines. Most tests add the pass that fills a
 * global texture and then call Probed, which adds a pass copying that texture into one that can be
 * read back. Passes have to be added before Capture draws the frame, and ReadBack is useful only
 * after it. The two store-pass tests add no probe and look at the textures that the camera itself
 * keeps.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>The framework's textures on a multisampled camera, read back through a probe after the camera has drawn.</summary>
public sealed class MultisampleTests : Scene
{
    private readonly TestPipelineAsset _asset;
    private readonly EngineCamera _camera;

    public MultisampleTests()
    {
        _asset = UsePipeline();
        _camera = Camera.Node.AddComponent<EngineCamera>();
        _camera.MultiSampleAntiAliasing = true;
    }

    /// <summary>Copies a global texture through a material into a texture of the screen's size, before the final present.</summary>
    private sealed class Probe(int source, Material material, RenderTexture into)
        : TarnelBaseRenderPass<TestContext>((TarnelPassEvent)900, 1)
    {
        private static readonly int Source = PropertyId.Of("_SourceTexture");

        protected override void OnExecute(TestContext context)
        {
            var graphics = context.Graphics;
            // The old contents need no loading, because the full-screen draw below writes the
            // whole target.
            graphics.SetColorRenderTarget(into, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
            // The source is named by its id rather than held as a texture, so a probe can be built
            // before the frame that fills the texture.
            graphics.SetGlobalTexture(Source, new PropertyId(source));
            graphics.DrawFullScreen(material, 0);
        }
    }

    /// <summary>
    /// The fragment text is placed in main after value has been sampled, so it can read value or
    /// sample _SourceTexture again, and it has to write outColor itself. The returned texture holds
    /// nothing of use until a Capture has run the probe.
    /// </summary>
    private RenderTexture Probed(string global, string fragment)
    {
        var texture = new RenderTexture(new RenderTextureDescriptor(Width, Height));
        // With two dollar signs the raw string keeps the shader's single braces as text and fills
        // in only the double ones.
        var material = new Material(TarnelShaders.Parse($$"""
            #shader Test/Probe {{global}}
            #include "FullScreen.glsl"
            #fragment
            uniform sampler2D _SourceTexture;
            void main() { vec4 value = texture(_SourceTexture, viewUv); {{fragment}} }
            """, global + ".shader"));
        _asset.Passes.Add(new Probe(PropertyId.Of(global), material, texture) { ProfilerTag = "Probe " + global });
        return texture;
    }

    [Fact]
    public void The_colour_and_depth_copies_hold_the_resolved_picture()
    {
        _camera.CreateColorTexture = _camera.CreateDepthTexture = true;
        _asset.Passes.Add(new TarnelCopyColorPass<TestContext>(PropertyId.Of("_CameraColorTexture"), TarnelPassEvent.AfterRenderingSkybox));
        _asset.Passes.Add(new TarnelCopyDepthPass<TestContext>(PropertyId.Of("_CameraDepthTexture"), TarnelPassEvent.AfterRenderingOpaques));
        var color = Probed("_CameraColorTexture", "outColor = value;");
        var depth = Probed("_CameraDepthTexture", "outColor = vec4(value.r, 0.0, 0.0, 1.0);");
        var cube = AddCube(Color.Green, new Vector3(0, 0, 5));
        // Turned by 30 degrees, the cube's edges cut across pixels, which gives multisampling
        // partly covered pixels to blend.
        cube.Transform.rotation = Quaternion.Euler(0, 0, 30);

        var screen = Capture();
        var copied = color.ReadBack();
        Save(screen, "msaa-screen");
        Save(copied, "msaa-colour-copy");
        var edges = 0;
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var (shown, copy) = (screen.GetPixel(x, y), copied.GetPixel(x, y));
                // MaxComponent of one difference would miss a channel that is off the other way,
                // so both directions are checked. The limit of 0.02 is about 5 steps of 255.
                Assert.True((shown - copy).MaxComponent < 0.02f && (copy - shown).MaxComponent < 0.02f, $"({x}, {y})");
                // Green is 1 on the cube and 0 on the blue background, so a pixel half covered by
                // the cube has about 0.5 and counts as a blended edge.
                edges += shown.g is > 0.05f and < 0.95f ? 1 : 0;
            }
        }

        Assert.True(edges > 10, "The slanted cube's edges are blended, as multisampling resolves them.");
        var depths = depth.ReadBack();
        // The cube lies between the near and far planes, so its depth is neither 0 nor 1. The
        // corner, where nothing is drawn, keeps the far depth of 1, which the probe shows as full
        // red.
        Assert.InRange(depths.GetPixel(Width / 2, Height / 2).r, 0.01f, 0.99f);
        depths.ShouldShow(3, 3, Color.Red);
    }

    [Fact]
    public void A_colour_copy_with_mipmaps_has_the_average_picture_at_its_smallest_level()
    {
        _camera.CreateColorTexture = _camera.ColorTextureMips = true;
        _asset.Passes.Add(new TarnelCopyColorPass<TestContext>(PropertyId.Of("_CameraColorTexture"), TarnelPassEvent.AfterRenderingSkybox));
        // Level 10 lies past the last mipmap of any picture under 1024 pixels a side, and sampling
        // clamps to the last level, whose single texel holds the average. The value sampled
        // beforehand is ignored.
        var smallest = Probed("_CameraColorTexture", "outColor = textureLod(_SourceTexture, vec2(0.5), 10.0);");
        Camera.BackgroundColor = Color.Black;
        AddCube(Color.Green, new Vector3(0, 0, 2));

        var screen = Capture().GetPixels();
        // GetPixels gives channels from 0 to 255, so each is divided to match the 0 to 1 range of
        // GetPixel.
        var mean = screen.Aggregate(0f, (sum, pixel) => sum + pixel.g / 255f) / screen.Length;
        var copied = smallest.ReadBack();
        Assert.InRange(copied.GetPixel(10, 10).g, mean - 0.05f, mean + 0.05f);
        // Keeps the comparison meaningful: with a mean near 0, a copy that had stayed black would
        // pass as well.
        Assert.InRange(mean, 0.1f, 0.9f);
    }

    [Fact]
    public void The_pre_rendering_pass_draws_normals_beside_multisampled_depth()
    {
        _camera.PreRenderedDepth = _camera.PreRenderedNormal = true;
        _asset.Passes.Add(new TarnelPreRenderingPass<TestContext> { ProfilerTag = "Depth Only" });
        var normals = Probed("_CameraNormalTexture", "outColor = vec4(value.rg, 0.0, 1.0);");
        // The Main pass draws plain green, while the pass tagged PreRendering writes view-space
        // normals, moved from the range -1 to 1 into 0 to 1 so that a colour can hold them.
        var shader = TarnelShaders.Parse("""
            #shader Test/Lit With Prepass
            #include "Common.glsl"
            #pass Main
            #vertex
            void main() { gl_Position = ObjectToClip(inPosition.xyz); }
            #fragment
            void main() { outColor = vec4(0.0, 1.0, 0.0, 1.0); }
            #pass Normals
            #tag PreRendering
            VARYING vec3 normal;
            #vertex
            void main() { normal = mat3(engine_MatrixV) * ObjectToWorldNormal(inNormal); gl_Position = ObjectToClip(inPosition.xyz); }
            #fragment
            void main() { outColor = vec4(normalize(normal).xy * 0.5 + 0.5, 0.0, 1.0); }
            """, "prepass.shader");
        AddCube(Color.Green, new Vector3(0, 0, 5), shader);

        var screen = Capture();
        var picture = normals.ReadBack();
        Save(picture, "pre-rendered-normals");
        screen.ShouldShow(Width / 2, Height / 2, Color.Green);
        // The cube's front face points straight at the camera, so x and y of its normal are 0 and
        // are stored as 0 * 0.5 + 0.5 = 0.5.
        picture.ShouldShow(Width / 2, Height / 2, new Color(0.5f, 0.5f, 0));
        picture.ShouldShow(3, 3, Color.Black);
    }

    [Fact]
    public void The_motion_texture_is_nonzero_only_where_something_moved()
    {
        _camera.CreateMotionTexture = true;
        _asset.Passes.Add(new TarnelMotionPass<TestContext>(PropertyId.Of("_CameraMotionTexture")) { ProfilerTag = "Motion Vectors" });
        var motion = Probed("_CameraMotionTexture", "outColor = vec4(abs(value.xy) * 20.0, 0.0, 1.0);");
        var moving = AddCube(Color.Green, new Vector3(-1.5f, 0, 5));
        var resting = AddCube(Color.Red, new Vector3(1.5f, 0, 5));
        // Motion is measured against the frame before, so one frame has to be drawn with both
        // cubes at their starting places before one of them moves.
        Capture();
        moving.Transform.position += new Vector3(0.1f, 0, 0);
        Capture();
        var picture = motion.ReadBack();
        Save(picture, "motion-vectors");

        var movingAt = Camera.WorldToScreenPoint(moving.Transform.position);
        var restingAt = Camera.WorldToScreenPoint(resting.Transform.position);
        // The probe multiplies motion by 20 to make it visible, so 0.05 of red stands for 0.0025
        // in the motion texture.
        Assert.True(picture.GetPixel((int)movingAt.x, (int)movingAt.y).r > 0.05f);
        picture.ShouldShow((int)restingAt.x, (int)restingAt.y, Color.Black);
        picture.ShouldShow(3, 3, Color.Black);
        Assert.True(Camera.DepthTextureMode.HasFlag(DepthTextureMode.MotionVectors));
    }

    [Fact]
    public void The_store_pass_keeps_last_frames_picture_for_the_camera()
    {
        _camera.IsStoreColorTexture = true;
        var cube = AddCube(Color.Green, new Vector3(0, 0, 5));
        for (var frame = 0; frame < 2; frame++)
        {
            // The cube moves before each capture, so a kept picture that lagged one frame behind
            // would differ from the one shown.
            cube.Transform.position += new Vector3(0.5f, 0, 0);
            var shown = Capture();
            var kept = _camera.PreviousColorTexture!.ReadBack();
            for (var x = 0; x < Width; x += 3)
            {
                for (var y = 0; y < Height; y += 3)
                {
                    var (a, b) = (shown.GetPixel(x, y), kept.GetPixel(x, y));
                    Assert.True((a - b).MaxComponent < 0.02f && (b - a).MaxComponent < 0.02f, $"({x}, {y}) in frame {frame}");
                }
            }
        }

        // Switching the flag off takes effect with the next drawn frame, which is why a Capture
        // comes before the check for null.
        _camera.IsStoreColorTexture = false;
        Capture();
        Assert.Null(_camera.PreviousColorTexture);
    }

    [Fact]
    public void The_store_pass_keeps_last_frames_depth_for_the_camera()
    {
        _camera.IsStoreDepthTexture = true;
        AddCube(Color.Green, new Vector3(0, 0, 5));
        Capture();

        // The kept depth, drawn as red into a texture of its size.
        var kept = _camera.PreviousDepthTexture!;
        var shown = new RenderTexture(new RenderTextureDescriptor(kept.Width, kept.Height));
        var material = new Material(TarnelShaders.Parse("""
            #shader Test/Show Depth
            #include "FullScreen.glsl"
            #fragment
            uniform sampler2D _SourceTexture;
            void main() { outColor = vec4(texture(_SourceTexture, viewUv).r, 0.0, 0.0, 1.0); }
            """, "show-depth.shader"));
        // The camera's frame is over by now, so the copy is recorded in a command list of its own
        // and executed directly, not added as a pass.
        using var commands = CommandList.Rent();
        commands.SetRenderTarget(shown);
        commands.SetGlobalTexture(PropertyId.Of("_SourceTexture"), kept);
        commands.DrawFullScreen(material, 0);
        Graphics.Execute(commands);
        var picture = shown.ReadBack();
        Save(picture, "stored-depth");

        Assert.InRange(picture.GetPixel(Width / 2, Height / 2).r, 0.01f, 0.99f);
        picture.ShouldShow(3, 3, Color.Red);
        // The kept texture has a depth format only and no colour, hence the draw into a colour
        // texture before reading back.
        Assert.Equal(TextureFormat.None, kept.Descriptor.ColorFormat);
    }
}

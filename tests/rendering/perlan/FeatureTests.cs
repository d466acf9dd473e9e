/*
 * Tests two features that draw objects by shader tag: one into a texture of its own, one straight
 * into the camera's picture. A cube whose shader gives each tag its own colour makes the chosen
 * pass visible at the centre pixel. For the first feature, a behaviour on the camera replaces the
 * picture with the texture, so that captures show its contents. Settings are handed to the
 * features before a capture, and the passes are inspected after it, since a feature decides during
 * the frame whether its pass joins.
 */
using System.Reflection;
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class FeatureTests : PerlanScene
{
    /// <summary>
    /// Colours tell the passes apart: blue for the ordinary picture, white for the easy-draw tag
    /// and green for the custom one.
    /// </summary>
    private static readonly Shader Tagged = TarnelShaders.Parse("""
        #shader Test/Tagged
        #include "Common.glsl"
        #pass Surface
        #tag DefaultUnlit
        #vertex
        void main() { gl_Position = ObjectToClip(inPosition.xyz); }
        #fragment
        void main() { outColor = vec4(0.0, 0.0, 1.0, 1.0); }
        #pass Mask
        #tag EasyDraw
        #vertex
        void main() { gl_Position = ObjectToClip(inPosition.xyz); }
        #fragment
        void main() { outColor = vec4(1.0); }
        #pass Extra
        #tag Custom
        #vertex
        void main() { gl_Position = ObjectToClip(inPosition.xyz); }
        #fragment
        void main() { outColor = vec4(0.0, 1.0, 0.0, 1.0); }
        """, "tagged.shader");

    private readonly EasyDrawFeature _easy = new();

    public FeatureTests()
    {
        Asset.Features.Add(_easy);
        Perlan.ReadableBuffer = true;
        Camera.Node.AddComponent<ShowsEasyDraw>();
    }

    [Fact]
    public void The_easy_draw_texture_holds_the_tagged_objects_and_reads_black_when_none_is_visible()
    {
        var cube = AddCube();
        var picture = Capture("perlan-easy-draw");
        picture.ShouldShow(Width / 2, Height / 2, Color.White);
        // Away from the cube the texture shows its cleared background, which the display shader
        // makes opaque.
        picture.ShouldShow(2, 2, Color.Clear with { a = 1 }, tolerance: 1);
        Assert.Contains(_easy.Pass, Asset.Renderer.Passes);

        // With nothing to draw, the pass is left out and its texture never made, yet a shader that
        // samples the name must still read black.
        cube.Node.SetActive(false);
        var device = RecordingDevice.Attach();
        picture = Capture();
        picture.ShouldShow(Width / 2, Height / 2, Color.Black);
        Assert.DoesNotContain(_easy.Pass, Asset.Renderer.Passes);
        Assert.DoesNotContain(device.Calls, call => call.Contains("_EasyDrawColorTexture", StringComparison.Ordinal));
    }

    [Fact]
    public void The_easy_draw_texture_is_a_share_of_the_render_size()
    {
        AddCube();
        Camera.TargetTexture = new RenderTexture(new RenderTextureDescriptor(1000, 500, TextureFormat.Rgba8, TextureFormat.Depth24Stencil8));
        _easy.RangeScale = 1.5f;
        // The scale is limited to 1 as soon as it is set, so 1.5 reads back as 1 before any frame
        // is drawn.
        Assert.Equal(1, _easy.RangeScale);
        _easy.RangeScale = 0.5f;
        Capture();
        // Half of 1000 by 500, taken from the camera's target and not from the usual capture size.
        Assert.Equal(new Rect(0, 0, 500, 250), _easy.Pass.Viewport);
    }

    [Theory]
    [InlineData(0.04f, 0, 5000)]
    [InlineData(1f, 3000, 2000)]
    public void The_easy_draw_pass_declines_a_tiny_scale_or_a_turned_range(float scale, int lower, int upper)
    {
        AddCube();
        (_easy.RangeScale, _easy.QueueRange) = (scale, new Vector2Int(lower, upper));
        Capture();
        Assert.DoesNotContain(_easy.Pass, Asset.Renderer.Passes);
    }

    [Fact]
    public void A_blank_name_keeps_the_last_one_given_and_the_other_settings_still_apply()
    {
        AddCube();
        // This feature was blank from the start, so it has no earlier name to fall back on and its
        // pass stays out.
        var fresh = new EasyDrawFeature { LightMode = " " };
        Asset.Features.Add(fresh);
        // This capture also lets the other feature hand its valid names to its pass, which is what
        // the blank ones set next must leave in place.
        Capture();
        Assert.DoesNotContain(fresh.Pass, Asset.Renderer.Passes);

        (_easy.LightMode, _easy.ColorPropertyName, _easy.RangeScale) = ("", "", 0.5f);
        (_easy.PassEvent, _easy.PassEventOffset) = (TarnelPassEvent.AfterRenderingOpaques, 20);
        Capture().ShouldShow(Width / 2, Height / 2, Color.White);
        Assert.Equal(("EasyDraw", (int)PropertyId.Of("_EasyDrawColorTexture")), (_easy.Pass.Tag!, _easy.Pass.ColorPropertyId));
        Assert.Equal(0.5f, _easy.Pass.RenderScale);
        // The offset is added to the event's number: 300 for after the opaques, plus 20.
        Assert.Equal((TarnelPassEvent)320, _easy.Pass.RenderEvent);
    }

    [Theory]
    [InlineData("Custom", 1, true)]
    [InlineData("Custom", 0, false)]
    [InlineData("Custom", 200, false)]
    [InlineData("", 1, false)]
    public void A_custom_feature_draws_its_tag_into_the_camera_unless_its_settings_are_out_of_range(string mode, int loops, bool draws)
    {
        Asset.Features.Remove(_easy);
        // The custom feature draws into the camera's own picture, so the behaviour that would
        // cover it with the texture is switched off.
        Camera.Node.GetComponent<ShowsEasyDraw>()!.Enabled = false;
        AddCube();
        var custom = Custom(mode, loops);
        Asset.Features.Add(custom);
        // When the feature declines, the cube keeps the blue of its ordinary pass.
        Capture().ShouldShow(Width / 2, Height / 2, draws ? Color.Green : Color.Blue);
        Assert.Equal(draws, Asset.Renderer.Passes.Contains(custom.Pass));
        // The event is checked for a loop count out of range too, but not for an empty tag.
        if (mode.Length > 0)
        {
            Assert.Equal(TarnelPassEvent.AfterRenderingOpaques, custom.Pass.RenderEvent);
        }
    }

    /// <summary>A feature as a settings asset would author it: its fields have no properties.</summary>
    private static CustomDrawObjectFeature Custom(string mode, int loops)
    {
        var feature = new CustomDrawObjectFeature();
        foreach (var (name, value) in new (string, object)[] { ("m_LightMode", mode), ("m_LoopCount", loops), ("m_PassEvent", TarnelPassEvent.AfterRenderingOpaques) })
        {
            // The private fields are found by name, so renaming one makes the lookup null and the
            // test fail here.
            typeof(CustomDrawObjectFeature).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(feature, value);
        }

        return feature;
    }

    private static MeshRenderer AddCube()
    {
        // Straight ahead of the camera, so the centre pixel falls on it.
        var cube = LightScenes.AddBox(new Vector3(0, 0, 5), Vector3.One, Color.White);
        cube.SharedMaterial = new Material(Tagged);
        return cube;
    }

    /// <summary>Shows the easy-draw texture in place of the picture.</summary>
    private sealed class ShowsEasyDraw : SceneBehaviour, IImageProcessing
    {
        private Material? _material;

        public int Priority => 0;

        public bool Initialize(ISulvekGraphics graphics)
        {
            // Made once and kept, so repeated initialization does not build another material.
            // Drawing relies on this having run.
            _material ??= new Material(TarnelShaders.Parse("""
                #shader Test/Shows Easy Draw
                #include "FullScreen.glsl"
                #fragment
                uniform sampler2D _EasyDrawColorTexture;
                void main() { outColor = vec4(texture(_EasyDrawColorTexture, viewUv).rgb, 1.0); }
                """, "shows.shader"));
            return true;
        }

        public void Execute(ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor)
        {
            // The old contents need not be loaded, as the full-screen draw covers every pixel. The
            // source is ignored on purpose: the shader finds the texture by its global name.
            graphics.SetRenderTarget(
                destination, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store,
                RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare);
            graphics.DrawFullScreen(_material!, 0);
        }
    }
}

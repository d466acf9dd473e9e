/*
 * Gives the drawing tests their common ground: an offscreen screen, the app's pipeline with its
 * registered settings, a faint ambient light and one camera. The constructor puts these in place,
 * a test changes Settings, Camera or Perlan and calls Capture, and Dispose fails the test if the
 * host logged a failure. ProbedPerlanAsset keeps hold of the pipeline it makes, which is how a
 * test reaches the renderer and the render context after a frame.
 */
using Lumwick.Platform;
using Lumwick.Testing;

namespace Tarnel.Rendering.Tests;

/// <summary>The app's pipeline as a test sees it: the asset keeps the pipeline it made.</summary>
public sealed class ProbedPerlanAsset : PerlanRenderPipelineAsset
{
    public PerlanRenderPipeline? Pipeline { get; private set; }

    /// <summary>
    /// Pipeline is null until CreatePipeline has run, so this throws if it is read too early; the
    /// tests draw a frame first.
    /// </summary>
    public PerlanUniversalRenderer Renderer => (PerlanUniversalRenderer)Pipeline!.Renderer;

    public override RenderPipeline CreatePipeline() => Pipeline = (PerlanRenderPipeline)base.CreatePipeline();
}

/// <summary>A screen that draws with the app's pipeline and registered settings, with one pipeline camera looking along +z.</summary>
public abstract class PerlanScene : IDisposable
{
    private readonly OffscreenHost _screen;

    protected PerlanScene(int width = 160, int height = 90)
    {
        (Width, Height) = (width, height);
        _screen = new OffscreenHost(width, height);
        TestServices.UseEngineLog();
        // Asset and Settings come from property initializers, which run before this body, so both
        // exist here.
        Graphics.PipelineAsset = Asset;
        // The registered object is the Settings property itself, so a test changes its values
        // later without registering again.
        TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings, PerlanRenderPipeline>.UpdateGraphicsSettings(Settings);
        // Only the constant term of each colour channel is set, which gives the same dim grey
        // light from all directions.
        var ambient = new SphericalHarmonicsL2();
        (ambient[0, 0], ambient[1, 0], ambient[2, 0]) = (0.05f, 0.05f, 0.05f);
        RenderSettings.AmbientProbe = ambient;
        Camera = AddCamera("Main");
        Perlan = Camera.Node.AddComponent<PerlanRenderCamera>();
    }

    protected int Width { get; }

    protected int Height { get; }

    protected HeadlessHost Host => _screen.Host;

    protected ProbedPerlanAsset Asset { get; } = new();

    protected PerlanRenderPipelineGlobalSettings Settings { get; } = new();

    protected Camera Camera { get; }

    protected PerlanRenderCamera Perlan { get; }

    protected PerlanRenderContext Context => Asset.Pipeline!.RenderContext;

    public virtual void Dispose()
    {
        // The failures are read before the screen goes and checked last, so the screen is disposed
        // of even when the check fails.
        var failures = Host.Failures;
        _screen.Dispose();
        GC.SuppressFinalize(this);
        Assert.Empty(failures);
    }

    protected static Camera AddCamera(string name, float depth = 0)
    {
        // A black colour clear lets a pixel test tell an empty spot from a drawn one.
        var camera = new SceneNode(name).AddComponent<Camera>();
        (camera.Clear, camera.BackgroundColor, camera.Depth) = (CameraClear.Color, Color.Black, depth);
        return camera;
    }

    /// <summary>
    /// The caller gets a texture of its own and may destroy it; a name also saves the picture.
    /// </summary>
    protected Texture2D Capture(string? name = null)
    {
        var picture = _screen.Capture();
        if (name is not null)
        {
            Scene.Save(picture, name);
        }

        return picture;
    }

    /// <summary>Draws so many frames and lets their pictures go.</summary>
    protected void DrawFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Capture().DestroyNow();
        }
    }

    /// <summary>The failures logged since the last call, which are then forgotten.</summary>
    protected IReadOnlyList<LogEntry> TakeFailures()
    {
        var failures = Host.Failures;
        Host.ClearLog();
        return failures;
    }

    /// <summary>A full-screen picture effect that adds a little red, for a camera that needs a post pass.</summary>
    protected sealed class Reddens : SceneBehaviour, IImageProcessing
    {
        private static readonly int Source = PropertyId.Of("_SourceTexture");
        private Material? _material;

        public int Priority => 0;

        public bool Initialize(ISulvekGraphics graphics)
        {
            // The shader is parsed on the first call only, and later calls keep the material.
            // Execute relies on this having run.
            _material ??= new Material(TarnelShaders.Parse("""
                #shader Test/Reddens
                #include "FullScreen.glsl"
                #fragment
                uniform sampler2D _SourceTexture;
                void main() { outColor = texture(_SourceTexture, viewUv) + vec4(0.1, 0.0, 0.0, 0.0); }
                """, "reddens.shader"));
            return true;
        }

        public void Execute(ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor)
        {
            // The full-screen draw covers the target, so its old colour need not be loaded, while
            // the result must be stored. Depth is neither loaded nor stored.
            graphics.SetRenderTarget(
                destination, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store,
                RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare);
            graphics.SetGlobalTexture(Source, source);
            graphics.DrawFullScreen(_material!, 0);
        }

        protected override void OnDestroyed() => _material?.DestroyNow();
    }
}

using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>A camera's overlays, drawn on top of it in order; an overlay itself is never drawn as a base camera.</summary>
public sealed class CameraStack : SceneBehaviour
{
    public bool IsOverlay { get; set; }

    public List<Camera> Overlays { get; } = [];
}

/// <summary>The context of the test pipeline: camera stacks from <see cref="CameraStack"/>, overlays in the base camera's rectangle.</summary>
public sealed class TestContext : TarnelRenderContext
{
    public TarnelRenderPipelineGlobalSettings? Settings { get; set; } = new();

    protected override void OnSetup() => GlobalSettings = Settings;

    protected override bool OnSetupRenderLoop(Camera camera, List<Camera> cameras)
    {
        camera.Node.RequireComponent<EngineCamera>();
        var stack = camera.Node.GetComponent<CameraStack>();
        if (stack is null)
        {
            return true;
        }

        if (stack.IsOverlay)
        {
            return false;
        }

        foreach (var overlay in stack.Overlays)
        {
            if (overlay.IsAlive() && overlay.IsActiveAndEnabled)
            {
                overlay.Node.RequireComponent<EngineCamera>();
                overlay.Viewport = camera.Viewport;
                cameras.Add(overlay);
            }
        }

        return true;
    }
}

/// <summary>Hands the shaders the first visible light, as the default renderer does, and draws no targets of its own.</summary>
public sealed class MainLightPass() : TarnelBaseRenderPass<TestContext>(TarnelPassEvent.BeforeRendering, 1)
{
    private static readonly int LightDirection = PropertyId.Of("_MainLightDirection");
    private static readonly int LightColor = PropertyId.Of("_MainLightColor");
    private static readonly int AmbientLight = PropertyId.Of("_AmbientLight");

    protected override void OnExecute(TestContext context)
    {
        var light = context.Lights.Count > 0 ? context.Lights[0] : null;
        var graphics = context.Graphics;
        graphics.SetGlobalVector(LightDirection, light is null ? Vector3.Up : light.Transform.rotation * Vector3.Back);
        graphics.SetGlobalVector(LightColor, light is null ? Color.Black : light.Color * light.Intensity);
        graphics.SetGlobalVector(AmbientLight, RenderSettings.AmbientLight);
    }
}

/// <summary>The renderer of the test pipeline: the light, one opaque and one transparent draw, then the asset's extra passes.</summary>
public sealed class TestRenderer(TestPipelineAsset asset) : TarnelBaseRenderer<TestContext>
{
    private static readonly string[] Tags = [ShaderPass.DefaultTag];

    public MainLightPass Light { get; } = new() { ProfilerTag = "Light" };

    public TarnelDrawObjectPass<TestContext> Opaque { get; } = new(true) { ProfilerTag = "Draw Opaque", ShaderTypes = Tags };

    public TarnelDrawObjectPass<TestContext> Transparent { get; } =
        new(false) { ProfilerTag = "Draw Transparent", ShaderTypes = Tags };

    protected override void OnInitializePasses(TestContext context)
    {
        if (asset.DrawsScene)
        {
            AddPass(Light);
            AddPass(Opaque);
            AddPass(Transparent);
        }

        AddPass(asset.Passes);
        asset.Initialized?.Invoke(this, context);
    }
}

public sealed class TestPipeline(TestPipelineAsset asset) : TarnelBaseRenderPipeline<TestContext>(asset)
{
    protected override TestContext CreateContext() => new();

    protected override TarnelBaseRenderer<TestContext> CreateRenderer() => new TestRenderer((TestPipelineAsset)Asset);

    private TestPipelineAsset Asset => asset;
}

public sealed class TestPipelineAsset : TarnelBaseRenderPipelineAsset<TestContext>
{
    /// <summary>Whether the renderer draws the light and the objects; without, only <see cref="Passes"/> and the fixed ones.</summary>
    public bool DrawsScene { get; set; } = true;

    public List<TarnelBaseRenderPass<TestContext>?> Passes { get; } = [];

    /// <summary>Called after the renderer has added its passes for a camera.</summary>
    public Action<TestRenderer, TestContext>? Initialized { get; set; }

    public TestPipeline? Pipeline { get; private set; }

    /// <summary>Every pipeline made of this asset, in the order in which their making finished.</summary>
    public List<TestPipeline> Made { get; } = [];

    public override RenderPipeline CreatePipeline()
    {
        Pipeline = new TestPipeline(this);
        Made.Add(Pipeline);
        return Pipeline;
    }
}

/*
 * Wires the lighting pass and an opaque pass into a small pipeline that the tests steer through
 * its asset. The asset creates the pipeline, the pipeline creates the renderer, and the renderer
 * reads the asset's switches whenever it initializes its passes. It then stores itself on the
 * asset, which is how a test gets from its settings to the pass's counters.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>A context of one camera a stack.</summary>
public sealed class LightingContext : TarnelRenderContext
{
    public TarnelRenderPipelineGlobalSettings Settings { get; } = new();

    protected override void OnSetup() => GlobalSettings = Settings;

    protected override bool OnSetupRenderLoop(Camera camera, List<Camera> cameras)
    {
        camera.Node.RequireComponent<EngineCamera>();
        return true;
    }
}

/// <summary>The lighting pass configured as the asset says, with the tile kernel unless it says not, then the opaque objects.</summary>
public sealed class LightingRenderer(LightingPipelineAsset asset) : TarnelBaseRenderer<LightingContext>
{
    private static readonly string[] Tags = [ShaderPass.DefaultTag];

    public TarnelLightingPass<LightingContext> Lighting { get; } = new() { ProfilerTag = "Lighting" };

    public TarnelDrawObjectPass<LightingContext> Opaque { get; } = new(true) { ProfilerTag = "Draw Opaque", ShaderTypes = Tags };

    protected override void OnInitializePasses(LightingContext context)
    {
        // Passing null matters as much as passing the kernel: it is how a test takes the kernel
        // away and sends tiles back to per-object lists.
        context.SetAsset(LightTilesManager.CoreId, asset.WithTileKernel ? asset.TileKernel : null);
        Lighting.ConfigureShadows(asset.Shadows, asset.ShadowType);
        Lighting.ConfigureCookie(asset.Cookies);
        if (asset.Tiles is { } resolution)
        {
            Lighting.UseTilesCulling(resolution);
        }

        // Lighting goes first, because the opaque objects read the light data and shadow maps it
        // prepares.
        AddPass(Lighting);
        AddPass(Opaque);
        asset.Renderer = this;
    }

    protected override void OnDispose()
    {
        // The lighting pass holds its atlases beyond a single frame, so they are released with the
        // renderer.
        Lighting.ReleaseCookieAtlas();
        Lighting.ReleaseShadowmaps();
    }
}

public sealed class LightingPipeline(LightingPipelineAsset asset) : TarnelBaseRenderPipeline<LightingContext>(asset)
{
    protected override LightingContext CreateContext() => new();

    protected override TarnelBaseRenderer<LightingContext> CreateRenderer() => new LightingRenderer(asset);
}

public sealed class LightingPipelineAsset : TarnelBaseRenderPipelineAsset<LightingContext>
{
    public TextureResolution Shadows { get; set; } = TextureResolution._1024;

    public ShadowType ShadowType { get; set; } = ShadowType.Soft;

    public TextureResolution Cookies { get; set; } = TextureResolution._512;

    /// <summary>
    /// Null leaves tile culling unrequested, so the lights go by per-object lists.
    /// </summary>
    public LightTilesManager.Resolution? Tiles { get; set; }

    public bool WithTileKernel { get; set; } = true;

    /// <summary>The tile kernel, read once.</summary>
    public ComputeShader? TileKernel => field ??= TarnelShaders.FindCompute("LightTilesCore");

    public LightingRenderer? Renderer { get; set; }

    public override RenderPipeline CreatePipeline() => new LightingPipeline(this);
}

using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>A context that holds the lit shader's kernel for tiles, unless a test takes it away.</summary>
public sealed class LightingContext : TarnelRenderContext
{
    public TarnelRenderPipelineGlobalSettings Settings { get; } = new();

    public bool WithTileKernel { get; set; } = true;

    protected override void OnSetup()
    {
        GlobalSettings = Settings;
        SetAsset(LightTilesManager.CoreId, WithTileKernel ? TarnelShaders.FindCompute("LightTilesCore") : null);
    }

    protected override bool OnSetupRenderLoop(Camera camera, List<Camera> cameras)
    {
        camera.Node.RequireComponent<EngineCamera>();
        return true;
    }
}

/// <summary>The lighting pass configured as the asset says, then the opaque objects in the default tag.</summary>
public sealed class LightingRenderer(LightingPipelineAsset asset) : TarnelBaseRenderer<LightingContext>
{
    private static readonly string[] Tags = [ShaderPass.DefaultTag];

    public TarnelLightingPass<LightingContext> Lighting { get; } = new() { ProfilerTag = "Lighting" };

    public TarnelDrawObjectPass<LightingContext> Opaque { get; } = new(true) { ProfilerTag = "Draw Opaque", ShaderTypes = Tags };

    protected override void OnInitializePasses(LightingContext context)
    {
        context.WithTileKernel = asset.WithTileKernel;
        Lighting.ConfigureShadows(asset.Shadows, asset.ShadowType);
        Lighting.ConfigureCookie(asset.Cookies);
        if (asset.Tiles is { } resolution)
        {
            Lighting.UseTilesCulling(resolution);
        }

        AddPass(Lighting);
        AddPass(Opaque);
        asset.Renderer = this;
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

    public LightTilesManager.Resolution? Tiles { get; set; }

    public bool WithTileKernel { get; set; } = true;

    public LightingRenderer? Renderer { get; set; }

    public override RenderPipeline CreatePipeline() => new LightingPipeline(this);
}

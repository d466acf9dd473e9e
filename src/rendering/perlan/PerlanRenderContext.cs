namespace Tarnel.Rendering;

/// <summary>
/// The context of the app's pipeline: it takes the settings registered for the pipeline each frame, stacks each base camera's
/// overlays on it and bounds the shadow distance by the settings and the camera.
/// </summary>
public sealed class PerlanRenderContext : TarnelRenderContext
{
    /// <summary>The settings registered for the pipeline, whose tiled-culling kernel the lighting pass then finds here.</summary>
    protected override void OnSetup()
    {
        var settings = TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings,
            PerlanRenderPipeline>.Instance;
        if (settings is not null)
        {
            SetAsset(LightTilesManager.CoreId, settings.LightTilesCullingShader);
        }

        GlobalSettings = settings;
    }

    /// <summary>A base camera draws with its stack; an overlay only inside the stack of a base camera.</summary>
    protected override bool OnSetupRenderLoop(Camera camera, List<Camera> cameras)
    {
        var perlan = camera.Node.RequireComponent<PerlanRenderCamera>();
        if (perlan.RenderType != RenderType.Base)
        {
            return false;
        }

        perlan.GetCameraStack(cameras);
        return true;
    }

    protected override bool ConfigureCullingParameters(Camera camera, out CullingParameters cullingParameters)
    {
        if (!camera.TryGetCullingParameters(out cullingParameters))
        {
            return false;
        }

        var limit = GlobalSettings is PerlanRenderPipelineGlobalSettings settings ? settings.ShadowClipPlane : float.MaxValue;
        var own = camera.Node.GetComponent<PerlanRenderCamera>()?.ShadowClipPlane ?? float.MaxValue;
        var distance = System.Math.Min(camera.FarClip, System.Math.Min(limit, own));
        cullingParameters = cullingParameters with
        {
            ShadowDistance = distance,
            MaximumVisibleLights = TarnelLightingPass.MAX_LIGHTS_COUNT,
            ShadowCasters = cullingParameters.ShadowCasters && distance > 0,
        };
        return true;
    }
}

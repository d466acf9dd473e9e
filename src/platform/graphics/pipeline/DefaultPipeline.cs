/*
 * Takes the cameras in order and for each one culls, sets up the camera, clears, records the light
 * globals and draws. Commands collect in one rented list, executed at the end and, when there is a
 * skybox, once before it. The globals buffer is shared by the cameras, recorded anew for each, and
 * lives until Dispose.
 */
namespace Lumwick.Platform;

/// <summary>
/// Draws each camera straight into its target: its far planes, opaque
/// things, transparent ones and its near planes, under one light.
/// </summary>
internal sealed class DefaultPipeline : RenderPipeline
{
    private static readonly PropertyId LightDirection = "_MainLightDirection";
    private static readonly PropertyId LightColor = "_MainLightColor";
    private static readonly PropertyId AmbientLight = "_AmbientLight";

    private readonly GraphicsBuffer _globals = GlobalProperties.CreateBuffer();

    public override void Render(RenderContext context, ReadOnlySpan<Camera> cameras)
    {
        foreach (var camera in cameras)
        {
            if (camera.IsAlive() && camera.CanRender)
            {
                Render(context, camera);
            }
        }
    }

    public override void Dispose() => _globals.Dispose();

    private void Render(RenderContext context, Camera camera)
    {
        var visible = context.Cull(camera);
        // Culling can run listeners, and one of them may have destroyed the camera.
        if (camera.IsDestroyed)
        {
            return;
        }

        context.SetupCamera(camera);
        using var commands = CommandList.Rent(camera.Name);
        commands.ClearTarget(camera.ClearFlags, camera.BackgroundColor);
        // Culling puts the sun or the brightest distant light first; with neither, entry 0 is the
        // earliest enabled light that was kept, whatever its type.
        RecordLight(commands, visible.Lights.Count > 0 ? visible.Lights[0] : null);
        if (camera.Clear == CameraClear.Skybox)
        {
            // The skybox is drawn through the context, not this list, so the clear and the light
            // globals must run before it. Emptying the list keeps the last Execute from clearing
            // over the sky.
            context.Execute(commands);
            commands.Clear();
            context.DrawSkybox(camera);
        }

        camera.RecordPlanes(commands, CameraPlaneDepth.Far);
        commands.DrawRendererList(context.CreateRendererList(RendererListDescription.Opaque(visible)));
        commands.DrawRendererList(context.CreateRendererList(RendererListDescription.Transparent(visible)));
        camera.RecordPlanes(commands, CameraPlaneDepth.Near);
        context.Execute(commands);
    }

    /// <summary>Without a light, lit surfaces show their plain colour.</summary>
    private void RecordLight(CommandList commands, Light? light)
    {
        var globals = GlobalProperties.Now(light?.Ambient ?? Color.White) with
        {
            FogColor = RenderSettings.FogColor,
            FogParams = RenderSettings.FogParams,
        };
        globals.Record(commands, _globals);
        // The vector points towards the light: one shining straight down gives (0, 1, 0).
        commands.SetGlobalVector(LightDirection, light is null ? Vector3.Up : light.Transform.rotation * Vector3.Back);
        commands.SetGlobalColor(LightColor, light is null ? Color.Black : light.Color * light.Intensity);
        commands.SetGlobalColor(AmbientLight, RenderSettings.AmbientLight);
    }
}

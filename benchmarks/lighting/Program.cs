using Lumwick.Platform;
using Orvu.Desktop;
using Tarnel.Rendering;
using Tarnel.Rendering.Tests;

// Both sides draw whole frames of the same scene and end each action by reading one pixel back, so that the driver has
// finished the work.
const int FramesPerTurn = 2;

using var host = new HeadlessHost();
using var window = new DesktopWindow("Lighting", 1920, 1280, offscreen: true);
Screen.Resize(1280, 720);
var camera = new SceneNode("Main").AddComponent<Camera>();
(camera.Clear, camera.BackgroundColor) = (CameraClear.Color, Color.Black);
var twenty = LightScenes.BuildTwentyLights(camera);

var perObject = new LightingPipelineAsset();
var tiled = new LightingPipelineAsset { Tiles = LightTilesManager.Resolution.Middle };
if (Pictures.Difference(Frames(tiled), Frames(perObject)) > 2)
{
    throw new InvalidOperationException("Tiled and per-object lighting drew different pictures.");
}

Figure.Ratio("tiles-vs-perobject", () => Turn(tiled), () => Turn(perObject), limit: Limit.AtMost(1.5));

// A quiet frame with shadows of every kind, a cookie and tiles.
foreach (var node in twenty)
{
    node.DestroyNow();
}

LightScenes.BuildShadowScene(camera);
Graphics.PipelineAsset = tiled;
host.Step(FramesPerTurn);
Figure.Allocation("lighting-frame-alloc", () => host.Step(), limit: Limit.AtMost(0));
return Figure.ExitCode(host.Failures.Count);

void Turn(RenderPipelineAsset asset)
{
    Graphics.PipelineAsset = asset;
    host.Step(FramesPerTurn);
    Graphics.ReadPixels(RenderTargetId.CameraTarget, new RectInt(0, 0, 1, 1)).DestroyNow();
}

Texture2D Frames(RenderPipelineAsset asset)
{
    Graphics.PipelineAsset = asset;
    host.Step(2);
    return Graphics.ReadPixels(RenderTargetId.CameraTarget);
}

using Lumwick.Platform;
using Orvu.Desktop;
using Tarnel.Rendering;
using Tarnel.Rendering.Tests;

// Both sides draw whole frames of the same scene and end each action by reading one pixel back, so that the driver has
// finished the work.
const int Width = 160;
const int Height = 90;
const int FramesPerTurn = 4;

using var host = new HeadlessHost();
using var window = new DesktopWindow("Rendering", 1920, 1280, offscreen: true);
Screen.Resize(Width, Height);
var camera = SampleScene.Build();
var framework = new TestPipelineAsset();

Graphics.PipelineAsset = framework;
var drawnByFramework = Frames();
Graphics.PipelineAsset = null;
var drawnByDefault = Frames();
if (Pictures.Difference(drawnByFramework, drawnByDefault) > 2)
{
    throw new InvalidOperationException("The test pipeline and the default renderer drew different pictures.");
}

Figure.Ratio("framework-plain-vs-default", () => Turn(framework), () => Turn(null), limit: Limit.AtMost(1.5));

// A quiet frame of a camera that draws into its own multisampled buffer, with both copies and motion vectors.
var engineCamera = camera.Node.AddComponent<EngineCamera>();
(engineCamera.MultiSampleAntiAliasing, engineCamera.CreateColorTexture, engineCamera.CreateDepthTexture) = (true, true, true);
engineCamera.CreateMotionTexture = true;
framework.Passes.AddRange(
[
    new TarnelMotionPass<TestContext>(PropertyId.Of("_CameraMotionTexture")) { ProfilerTag = "Motion Vectors" },
    new TarnelCopyDepthPass<TestContext>(PropertyId.Of("_CameraDepthTexture"), TarnelPassEvent.AfterRenderingOpaques),
    new TarnelCopyColorPass<TestContext>(PropertyId.Of("_CameraColorTexture"), TarnelPassEvent.AfterRenderingSkybox),
]);
Graphics.PipelineAsset = framework;
host.Step(FramesPerTurn);
Figure.Allocation("framework-frame-alloc", () => host.Step(), limit: Limit.AtMost(0));
return Figure.ExitCode(host.Failures.Count);

void Turn(RenderPipelineAsset? asset)
{
    Graphics.PipelineAsset = asset;
    host.Step(FramesPerTurn);
    Graphics.ReadPixels(RenderTargetId.CameraTarget, new RectInt(0, 0, 1, 1)).DestroyNow();
}

Texture2D Frames()
{
    host.Step(2);
    return Graphics.ReadPixels(RenderTargetId.CameraTarget);
}

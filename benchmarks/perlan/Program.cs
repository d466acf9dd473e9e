using Lumwick.Platform;
using Orvu.Desktop;
using Tarnel.Rendering;
using Tarnel.Rendering.Tests;

// Each side draws whole frames of the same scene and ends each action by reading one pixel back, so that the driver has
// finished the work.
const int Width = 160;
const int Height = 90;
const int FramesPerTurn = 4;
const string FullSettings = """
    {
      "$type": "PerlanRenderPipelineGlobalSettings", "m_LightCulling": "PerTile", "m_ShadowmapResolution": "_512",
      "m_SoftShadow": true, "m_LightCookiesResolution": "_256"
    }
    """;

using var host = new HeadlessHost();
using var window = new DesktopWindow("Perlan", 1920, 1280, offscreen: true);
Screen.Resize(Width, Height);

// Tiled culling is authored, as the settings assets give it.
var folder = Directory.CreateTempSubdirectory("perlan-");
File.WriteAllText(Path.Combine(folder.FullName, "full.asset.json"), FullSettings);
var fullSettings = new AssetFolder(folder.FullName).Load<PerlanRenderPipelineGlobalSettings>("full.asset.json")
    ?? throw new InvalidOperationException("The full settings cannot be read.");
folder.Delete(recursive: true);
var plainSettings = new PerlanRenderPipelineGlobalSettings();
var effects = new ImageProcessorGroup();
effects.Processors.AddRange([new Bloom(), new Vignette { Intensity = 0.4f }, new ToneMapping { Tone = ToneMapping.ToneType.ACES }]);
var pipeline = new KeepsItsPipeline();

// A plain camera (no readable buffer, lights per object, no shadows, no post) against the default renderer. Each lights the
// scene with its own lit shader; the two give the same pixels.
var camera = SampleScene.Build();
var perlan = camera.Node.AddComponent<PerlanRenderCamera>();
var (sun, cameraStart, aim, motion) = (Scenes.FindComponents<Light>()[0], camera.Transform.position, new Vector3(0, 0, 6.5f), 0);
var floor = new SceneNode("Cube").AddComponent<MeshRenderer>();
(floor.Transform.position, floor.Transform.localScale) = (new Vector3(0, -1.2f, 7), new Vector3(12, 0.2f, 8));
(floor.Mesh, floor.SharedMaterial) = (Primitives.Cube, new Material(Shader.Lit) { Color = new Color(0.8f, 0.8f, 0.75f) });
var cubes = Scenes.FindComponents<MeshRenderer>().Where(renderer => renderer.Node.Name == "Cube").ToList();
var builtIn = cubes.Select(cube => cube.SharedMaterial!).ToList();
var own = builtIn.Select(material => new Material(LightScenes.LitShader) { Color = material.Color }).ToList();
Apply(full: false);
Graphics.PipelineAsset = pipeline;
Dress(own);
var drawnByPipeline = Frames();
Graphics.PipelineAsset = null;
Dress(builtIn);
var drawnByDefault = Frames();
if (Pictures.Difference(drawnByPipeline, drawnByDefault) > 2)
{
    throw new InvalidOperationException("The plain camera and the default renderer drew different pictures.");
}

// It swings on a busy machine, so it takes the median of more rounds.
const int PlainRounds = 61;
Figure.Ratio(
    "perlan-plain-vs-default", () => Turn(pipeline, full: false, own), () => Turn(null, full: false, builtIn), static () => { },
    static () => { }, rounds: PlainRounds, limit: Limit.AtMost(1.2));

// Everything on against the plain camera, on the same scene: the sun casts soft shadows and projects a cookie.
(sun.Shadows, sun.Cookie, sun.CookieSize) = (LightShadows.Soft, LightScenes.HalfCookie(), 3);
Dress(own);
Graphics.PipelineAsset = pipeline;
var plainPasses = PassesOf(full: false);
var fullPasses = PassesOf(full: true);
string[] extra = ["ScreenSpaceAmbientOcclusion", "Depth Only", "Copy Depth", "Copy Color", "Post Processing"];
if (extra.Except(fullPasses.Except(plainPasses)).Any() || Pictures.Difference(Frames(), new Texture2D(Width, Height)) < 50)
{
    throw new InvalidOperationException($"The full camera does not draw with every pass: {string.Join(", ", fullPasses)}.");
}

// Each side waits on the rasteriser's threads once for every target it draws into, which a busy machine drags out unevenly, so
// these too take the median of more rounds. A change of set-up draws every pass and target afresh, the still scene's kept ones
// too: each side's round starts after one untimed turn of its own, else the first turn of a round would pay for the change of
// sides, which weighs on a round of three turns more than on one of seven, and the figure would swing with how many fit in one.
const int FullRounds = 61;
FullAgainstPlain(
    "perlan-full-vs-plain", moving: false,
    Limit.AtMost(10, because: "the wall clock counts the waits for the rasteriser's threads, which a busy machine stretches "
        + "unevenly between the sides"),
    Limit.AtMost(10));

// The same, as a scene that a child plays with moves: every frame the camera sways, the sun turns and a cube spins, on both
// sides, so that no kept pass, shadow map or post picture can stand in for drawing again. The frames keep changing.
var swayed = Frames();
Move();
if (Pictures.Difference(Frames(), swayed) < 2)
{
    throw new InvalidOperationException("The moving scene draws the same picture from one frame to the next.");
}

// The goal is a GPU's figure, which this machine cannot show: it draws on a software rasteriser, which does the pixel work
// of every extra pass and target on the processor. The pair reads 34-46 here, and at this size half the full frame's time is
// the rasteriser's threads waking and sleeping. What holds on any device is the companion: the main thread's processor time,
// which a GPU leaves to the processor (our code and the driver's submission). It reads 21-30 here: of a full frame's 3-5 ms
// on the main thread about half is handing each extra target's work to the rasteriser's threads and being woken by them, a
// fifth the driver's own work and a fifth our code with its calls into the driver, against the plain frame's 0.1-0.2 ms.
// That thread's time moves with the machine's load, since a wake costs more where other programs share the cores: it read
// 15.7 and 16.6 at loads of 0 to 4, 29.8 to 31.1 at loads of 21 to 88 and 28.8 to 29.9 beside fifteen busy loops at 120 to
// 160. The process's time reads alike.
FullAgainstPlain(
    "perlan-full-moving-vs-plain", moving: true,
    Limit.AtMost(55, goal: 15, because: "a software rasteriser does every extra pass's pixel work on the processor"),
    Limit.AtMost(55, goal: 15, because: "a software rasteriser does every extra pass's pixel work on the processor"),
    onThisThread: (
        "perlan-full-moving-vs-plain-main-thread-cpu",
        Limit.AtMost(
            40,
            because: "the main thread hands each extra target to the rasteriser's threads and is woken by them, and a busy "
                + "machine makes each wake dearer")));

// A quiet frame with everything on.
Apply(full: true);
host.Step(FramesPerTurn);
Figure.Allocation("perlan-frame-alloc", () => host.Step(), limit: Limit.AtMost(0));
return Figure.ExitCode(host.Failures.Count);

// A full side against the plain one, each round after an untimed turn of its own side.
// Each also reads the processor time of the whole process, which counts the rasteriser's work on every thread and none of the
// waits for them. By the wall clock the still pair read 7.07 and 7.25 at loads of 0 to 4 and 6.20 to 6.45 on busy machines;
// by the process's time it read 6.62 to 6.78 at loads of 21 to 88 and 6.64 to 6.69 beside fifteen busy loops at 120 to 160,
// and the moving pair 40.1 to 42.1 and 38.9 to 39.1.
void FullAgainstPlain(
    string name, bool moving, Limit limit, Limit processLimit, (string Name, Limit Limit)? onThisThread = null) =>
    Figure.Ratio(
        name, () => Turn(pipeline, full: true, moving: moving), () => Turn(pipeline, full: false, moving: moving),
        () => Turn(pipeline, full: true, moving: moving), () => Turn(pipeline, full: false, moving: moving), limit, FullRounds,
        onThisThread, alongside: [(name + "-process-cpu", Clock.Process, processLimit)]);

void Apply(bool full)
{
    TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings, PerlanRenderPipeline>.UpdateGraphicsSettings(
        full ? fullSettings : plainSettings);
    (perlan.HDR, perlan.MultiSampleAntiAliasing, perlan.PreRenderedDepth) = (full, full, full);
    (perlan.CreateColorTexture, perlan.CreateDepthTexture) = (full, full);
    perlan.AmbientType = full ? AMBIENT_TYPES.SCREEN_SPACE : AMBIENT_TYPES.NONE;
    perlan.PostProcessing = full ? effects : null;
}

// The passes that ran in a frame of that set-up.
List<string> PassesOf(bool full)
{
    Apply(full);
    host.Step(2);
    return [.. ((PerlanUniversalRenderer)pipeline.Pipeline!.Renderer).Passes.Select(pass => pass.ProfilerTag)];
}

void Turn(RenderPipelineAsset? asset, bool full, List<Material>? materials = null, bool moving = false)
{
    Apply(full);
    if (materials is not null)
    {
        Dress(materials);
    }

    Graphics.PipelineAsset = asset;
    for (var frame = 0; frame < FramesPerTurn; frame++)
    {
        if (moving)
        {
            Move();
        }

        host.Step();
    }

    Graphics.ReadPixels(RenderTargetId.CameraTarget, new RectInt(0, 0, 1, 1)).DestroyNow();
}

// One frame's step of the motion: the camera sways around the cubes and looks at them, the sun swings and the first cube turns.
void Move()
{
    motion++;
    var sway = MathF.Sin(motion * 0.05f);
    camera.Transform.position = cameraStart + new Vector3(0.6f * sway, 0.2f * MathF.Cos(motion * 0.05f), 0);
    camera.Transform.LookAt(aim);
    sun.Transform.rotation = Quaternion.Euler(50 + 5 * sway, -30 + 15 * sway, 0);
    cubes[0].Transform.Rotate(Vector3.Up, 1);
}

void Dress(List<Material> materials)
{
    for (var i = 0; i < cubes.Count; i++)
    {
        cubes[i].SharedMaterial = materials[i];
    }
}

Texture2D Frames()
{
    host.Step(2);
    return Graphics.ReadPixels(RenderTargetId.CameraTarget);
}

/// <summary>The app's pipeline asset, keeping the pipeline it made so that its passes can be checked.</summary>
internal sealed class KeepsItsPipeline : PerlanRenderPipelineAsset
{
    public PerlanRenderPipeline? Pipeline { get; private set; }

    public override RenderPipeline CreatePipeline() => Pipeline = (PerlanRenderPipeline)base.CreatePipeline();
}

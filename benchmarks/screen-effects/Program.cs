using System.Diagnostics;
using Lumwick.Testing;
using Orvu.Benchmarks.ScreenEffects;
using Orvu.Desktop;
using Tarnel.Rendering;

const int Rounds = 21;
const int WarmFrames = 5;
const int TimedFrames = 60;
const int FogUnits = 20;

using var host = new HeadlessHost();
using var window = new DesktopWindow("Screen effects", 1920, 1280, offscreen: true);
Screen.Resize(160, 90);

// No camera draws while the streams pour: both sides do the same physics, and the water adds its own upkeep.
// Both streams at once, far apart: the drops must fly as the bare bodies do, or the two do different work.
var (pouredCheck, bareCheck) = (PouredStream.Water(new Vector3(-500, 0, 0)), PouredStream.Bare(new Vector3(500, 0, 0)));
host.Step(120);
var (poured, bare) = (pouredCheck.Positions(), bareCheck.Positions());
for (var i = 0; i < PouredStream.Drops; i++)
{
    // Those not yet launched rest where they were made, at the origin.
    if (poured[i] == Vector2.Zero && bare[i] == Vector2.Zero)
        continue;

    var (drop, body) = (poured[i] + new Vector2(500, 0), bare[i] - new Vector2(500, 0));
    if (Vector2.Distance(drop, body) > 1e-3f)
        throw new InvalidOperationException($"The water's drop {i} is at {drop}, the bare body at {body}.");
}

pouredCheck.Destroy();
bareCheck.Destroy();
host.Step();

var water = PouredStream.Water(new Vector3(0, 0, 0));
var bodies = PouredStream.Bare(new Vector3(40, 0, 0));
var ratios = new double[Rounds];
for (var round = 0; round < Rounds; round++)
    ratios[round] = Turn(water, bodies) / Turn(bodies, water);

Figure.Print("water-vs-bodies", Figure.Median(ratios), "x", limit: Limit.AtMost(1.5));
water.Destroy();
bodies.Destroy();
host.Step();

// A quiet frame of the fog with its units standing still, drawn by a camera that looks down on the ground.
var camera = new SceneNode("Camera").AddComponent<Camera>();
camera.Transform.position = new Vector3(0, 10, 0);
camera.Transform.rotation = Quaternion.Euler(90, 0, 0);
var fog = new SceneNode("Fog").AddComponent<PlaneFogManager>();
(fog.FogShader, fog.MapSize, fog.FogTextureWidth, fog.FogTextureHeight) =
    (PlayroomShaders.Load("shaders/screen/PlaneFog"), 8, 128, 128);
for (var i = 0; i < FogUnits; i++)
{
    var unit = new SceneNode("Unit").AddComponent<PlaneFogUnit>();
    unit.Transform.position = new Vector3(-6 + i * 0.6f, 0, (i % 5) - 2);
}

host.Step(3);
if (fog.LastBatchCount != (FogUnits + PlaneFogManager.BatchSize - 1) / PlaneFogManager.BatchSize)
    throw new InvalidOperationException($"The fog drew {fog.LastBatchCount} batches for {FogUnits} units.");

Figure.Allocation("fog-frame-alloc", () => host.Step(), limit: Limit.AtMost(0));
return Figure.ExitCode(host.Failures.Count);

// Seconds a frame of the scene while only one of the two streams is in it.
double Turn(PouredStream measured, PouredStream other)
{
    other.Hide();
    measured.Show();
    host.Step(WarmFrames);
    var start = Stopwatch.GetTimestamp();
    host.Step(TimedFrames);
    return Stopwatch.GetElapsedTime(start).TotalSeconds / TimedFrames;
}

using Orvu.Benchmarks.SoftBodies;

using var host = new HeadlessHost();
using var props = new Props();

// A soft ball with decorations on its surface is pulled to and fro by a grab and pressed in, frame after frame.
var ball = props.Ball();
ball.NumAttachment = 12;
var (ahead, frame) = (new Vector3(0, 0, 1), 0);
host.Step();
ball.Grab(new Ray(new Vector3(0.1f, 0.1f, -5), ahead), 0.5f, 5);
Figure.Allocation("softbody-frame-alloc", () =>
{
    var sway = 0.3f * MathF.Sin(frame++ * 0.2f);
    ball.Grab(new Ray(new Vector3(sway, 0.1f, -5), ahead), 0.5f, 5);
    ball.Pressure(new Ray(new Vector3(-sway, -0.2f, -5), ahead), 0.3f, 0.05f);
    host.Step();
}, limit: Limit.AtMost(0));

// The grab and the presses must have moved the ball, or the frames measured did no work.
using (var surface = ball.GetSurfaceVertices(Allocator.Persistent))
{
    var moved = surface.AsSpan().ToArray().Any(point => MathF.Abs(point.Magnitude - 0.5f) > 1e-3f);
    if (!moved || ball.Transform.ChildCount != ball.NumAttachment)
        throw new InvalidOperationException("The grabbed and pressed ball never left its rest shape, or lacks its decorations.");
}

// Both forms of the wobble drive a prop of 200 bones along the same path; they must end in the same pose.
var (parallel, scene) = (props.Jelly("Parallel"), props.Jelly("Scene"));
var (parallelStep, sceneStep) = (0, 0);
Figure.Ratio("jelly-parallel-vs-scene", () => Wobble(parallel, parallelStep++), () => Wobble(scene, sceneStep++),
    limit: Limit.AtMost(1.0));
// The springs remember their past, so both start again from rest before the check.
foreach (var jelly in (Tarnel.Rendering.SoftBodies.JellySoftbody[])[parallel, scene])
{
    Wobble(jelly, 0);
    jelly.ResumeOriginal();
    jelly.ApplyProperties();
}

for (var i = 1; i <= 30; i++)
{
    Wobble(parallel, i);
    Wobble(scene, i);
}

for (var i = 0; i < parallel.Bones.Length; i++)
{
    if (Vector3.Distance(parallel.Bones[i]!.localPosition, scene.Bones[i]!.localPosition) > 1e-5f)
        throw new InvalidOperationException($"The two forms of the wobble disagree at bone {i}.");
}

return Figure.ExitCode(host.Failures.Count);

// The same place for the same step, so that both props follow one path whatever their count of calls.
static void Wobble(Tarnel.Rendering.SoftBodies.JellySoftbody jelly, int step)
{
    jelly.Transform.position = new Vector3(MathF.Sin(step * 0.3f), 0.2f * MathF.Cos(step * 0.5f), 0);
    jelly.UpdateSoftbody();
}

/*
 * Measures a rope and a candy winding strands, and throws if either does not do the work being
 * measured. The 30-point rope is first compared with BareRope, which takes its rest length, error
 * value, forces and pins from it, and then timed against it. After that the rope steps with the
 * physics and its frames are checked for allocations. It is destroyed before the candy is built,
 * as both run in the same host.
 */
using Lumwick.Platform;
using Tarnel.DivorIvori;
using Tarnel.Rendering.Tests.Ropes.Candy;
using Tarnel.Ropes;

const int Points = 30;
const int Sweeps = 50;
const float Step = 0.02f;
const int Strands = 20;

using var host = new HeadlessHost();

// A rope of 30 points pinned at both ends, stepped by hand, against the same step over plain arrays.
var pins = (Start: new SceneNode("Start").Transform, End: new SceneNode("End").Transform);
// 29 gaps of 0.1 put the last of the 30 points at x = 2.9, right on this pin.
pins.End.position = new Vector3(2.9f, 0, 0);
var rope = new SceneNode("Rope").AddComponent<VerletRope>();
(rope.Mode, rope.solverIterations) = (VerletRope.UpdateMode.Manual, Sweeps);
rope.CreateRope([.. Enumerable.Range(0, Points).Select(i => new Vector3(0.1f * i, 0, 0))]);
rope.AddAttachPoint(new VerletRopeAttach { controlPoint = pins.Start, attachMode = VerletRopeAttach.AttachMode.AttachStart });
rope.AddAttachPoint(new VerletRopeAttach { controlPoint = pins.End, attachMode = VerletRopeAttach.AttachMode.AttachEnd });
var bare = new BareRope(Points, rope.ropeSegLen, rope.constraintErrorValue, rope.worldForces, pins.Start.position, pins.End.position);
for (var i = 0; i < 200; i++)
{
    rope.Simulate(Step);
    bare.Simulate(Step, Sweeps);
}

for (var i = 0; i < Points; i++)
{
    if (rope.GetPositionByIndex(i) != bare.Now[i])
        throw new InvalidOperationException($"The rope and the plain arrays disagree at point {i}.");
}

Figure.Ratio("rope-vs-bare", () => rope.Simulate(Step), () => bare.Simulate(Step, Sweeps), limit: Limit.AtMost(1.5));

// A quiet frame of a rope that steps with the physics and is drawn as a tube.
rope.Mode = VerletRope.UpdateMode.FixedTick;
var tube = new SceneNode("Tube").AddComponent<VerletRopeMeshDrawer>();
(tube.rope, tube.holder) = (rope, new SceneNode("Tube holder"));
tube.holder.AddComponent<MeshRenderer>();
host.Step(10);
Figure.Allocation("rope-frame-alloc", () => host.Step(), limit: Limit.AtMost(0));
rope.Node.Destroy();
tube.Node.Destroy();
host.Step();

// A candy winding in 20 strands, so slowly that they are still winding when the count ends.
var candy = new SceneNode("Candy");
// Kept inactive until the mesh, material and speed are set, so the group becomes active with them
// in place.
candy.SetActive(false);
var group = candy.AddComponent<DivorIvoriSegmentUnitGroup>();
(group.UnitMesh, group.UnitMaterial, group.EntadSpeed) = (CandyMeshes.Shell(), new Material(Shader.Unlit), 0.001f);
candy.SetActive(true);
var innermost = group.Units[^1];
var floss = CandyMeshes.Floss();
for (var i = 0; i < Strands; i++)
{
    var strand = new SceneNode("Strand " + i).AddComponent<DivorIvoriFreeUnit>();
    strand.Initialize(1, 0.2f, 0, 10, floss, Color.White, Color.Red, 1, null, Vector3.One);
    strand.Transform.position = new Vector3(MathF.Sin(i), i / (float)Strands, MathF.Cos(i));
    innermost.BindFreeUnit(strand);
}

host.Step(10);
if (innermost.BindedCount != Strands)
    throw new InvalidOperationException("The candy does not hold the strands it was given.");

Figure.Allocation("candy-frame-alloc", () => host.Step(), limit: Limit.AtMost(0));
// Checked again after the count, since strands let go midway would have left less winding to
// measure.
if (innermost.BindedCount != Strands || group.Percent <= 0)
    throw new InvalidOperationException("The strands stopped winding during the count.");

return Figure.ExitCode(host.Failures.Count);

/// <summary>The rope's step written over two arrays of positions, with both ends pinned.</summary>
internal sealed class BareRope(int points, float restLength, float errorValue, Vector3 gravity, Vector3 start, Vector3 end)
{
    public Vector3[] Now { get; } = [.. Enumerable.Range(0, points).Select(i => new Vector3(0.1f * i, 0, 0))];

    /// <summary>
    /// Starts equal to Now, so the first step finds zero velocity and only gravity moves the
    /// points.
    /// </summary>
    private readonly Vector3[] _old = [.. Enumerable.Range(0, points).Select(i => new Vector3(0.1f * i, 0, 0))];

    public void Simulate(float step, int sweeps)
    {
        var (now, old) = (Now, _old);
        for (var i = 1; i < now.Length; i++)
        {
            var velocity = now[i] - old[i];
            old[i] = now[i];
            now[i] += velocity;
        }

        // This shifts the pinned ends too; each sweep puts them back before correcting the
        // segments.
        for (var i = 0; i < now.Length; i++)
            now[i] += gravity * (step * step);

        var squaredRest = restLength * restLength;
        for (var sweep = 0; sweep < sweeps; sweep++)
        {
            (now[0], now[^1]) = (start, end);
            for (var i = 0; i < now.Length - 1; i++)
            {
                var d = now[i] - now[i + 1];
                var s = d.SqrMagnitude;
                // Compares squared lengths: nearly coincident points are skipped before the
                // division by length, and segments at rest length need no correction.
                if (s <= errorValue || s == squaredRest)
                    continue;

                var length = MathF.Sqrt(s);
                // Each point takes half the error: with rest length 0.1 and length 0.12, c is
                // about 0.083 and both move 0.01 inward. A segment that is too short gives a
                // negative c, which pushes them apart.
                var c = (length - restLength) / length * 0.5f;
                now[i] -= d * c;
                now[i + 1] += d * c;
            }
        }
    }
}

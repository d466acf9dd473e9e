/*
 * Measures what a frame costs while 1,000 motions of five kinds run at once, first in allocated
 * memory and then in time per motion. Each motion gets a node of its own and is added to that
 * node's runner; the host's steps then drive them all, and the trackers show at the end whether
 * any finished early.
 */
using CobaltMarten;
using Lumwick.Platform;

const int Motions = 1000;

// Long enough that every motion still runs when the measuring ends.
const float Seconds = 100_000;

Func<SceneNode, Instruction>[] kinds =
[
    node => new IN_MotionTransformMove { duration = Long(), transform = Held(node), to = VRef.Basic.Vector3(Vector3.One) },
    node => new IN_MotionTransformScaleXYZ { duration = Long(), transform = Held(node), to = VRef.Basic.Float(2) },
    node => new IN_MotionVector { duration = Long(), result = PositionOf(node), to = VRef.Basic.Vector3(Vector3.One) },
    node => new IN_MotionWaveMoverVector { duration = Long(), target = PositionOf(node), xWaveGenerator = new SineWaveGenerator() },
    _ => new IN_MotionColor { duration = Long(), result = VRef.Basic.Color(Color.Red), to = VRef.Basic.Color(Color.Blue) },
];

using var host = new HeadlessHost();
// ToList runs the lazy query here, so all motions are added once, 200 of each kind, before the
// first measured step.
var trackers = Enumerable.Range(0, Motions).Select(index =>
{
    var node = new SceneNode("mover");
    return InstructionsRunner.GetUnit(node)!.AddInstruction(kinds[index % kinds.Length](node));
}).ToList();

Figure.Allocation("motion-tick-alloc", () => host.Step(), limit: Limit.AtMost(0));
// A step of 0.5 ms prints as 500 ns a motion.
Figure.Print("motion-tick", Figure.Seconds(() => host.Step()) / Motions * 1e9, "ns", limit: Limit.None);
if (trackers.Exists(tracker => tracker.Completed))
    throw new InvalidOperationException("A motion ended while it was being measured.");

static FloatRef Long() => VRef.Basic.Float(Seconds);

static TransformRef Held(SceneNode node) => VRef.Basic.Transform(node.Transform);

static Vector3Ref PositionOf(SceneNode node) =>
    new(new CompValVector3RefType { targetObject = node.Transform, propertyName = nameof(Transform.position) });

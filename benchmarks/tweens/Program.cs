using Lumwick.Orvu.Animation;
using Lumwick.Platform;
using Lumwick.Platform.UI;

const int Count = 1_000;
const float Seconds = 0.75f;

// Enough frames for every pass, of all the lengths here, to have wrapped at least once.
const int LaterFrames = 100;

using var host = new HeadlessHost();

// A thousand tweens of every kind, each looping so that all keep running.
var mixed = new SceneNode("Mixed").Transform;
for (var i = 0; i < Count / 10; i++)
{
    var node = new SceneNode("Tweened", mixed).Transform;
    var rect = RectTransform.Create("Anchored", mixed);
    var value = 0f;
    var colour = Color.White;
    Tweens.To(node, () => value, next => value = next, 1, Seconds).WithLoops(Tween.Forever);
    Tweens.To(node, () => colour, next => colour = next, Color.Red, Seconds).WithLoops(Tween.Forever, TweenLoop.Yoyo);
    node.TweenPosition(Vector3.One * i, Seconds).WithLoops(Tween.Forever);
    node.TweenScale(Vector3.One * 2, Seconds).WithLoops(Tween.Forever, TweenLoop.Yoyo).WithEase(TweenEase.OutBounce);
    node.TweenTurn(new Vector3(0, 0, 720), Seconds).WithLoops(Tween.Forever).WithUnscaledTime();
    node.ShakeRotation(Seconds, 20).WithLoops(Tween.Forever);
    node.TweenPath([new Vector3(1, 1, 0), new Vector3(2, 0, 0)], Seconds, PathType.CatmullRom, PathOrientation.SideScroller2D)
        .WithLoops(Tween.Forever);
    rect.TweenAnchoredPosition(Axis.Horizontal, 40, Seconds).WithLoops(Tween.Forever, TweenLoop.Yoyo);
    Tweens.Sequence().Append(rect.TweenAnchoredPosition(Vector2.One, Seconds)).WithLoops(Tween.Forever);
    Tweens.DelayedCall(float.MaxValue, () => { });
}

host.Step(3);
Figure.Allocation("tweens-frame-alloc", () => host.Step(), limit: Limit.AtMost(0));
Tweens.KillAll();
mixed.Node.DestroyNow();
host.Step();

// The same moves by tweens and by one behaviour's loop, which must put the nodes in the same places: all of one length,
// begun in one frame, and of lengths that differ, as tweens that content starts have.
var tweened = Movers("Tweened");
var looped = Movers("Looped");
var tweens = new List<Tween>(Count);
Loop loop = new SceneNode("Loop").AddComponent<LockStepLoop>();
var variedLoop = new SceneNode("Varied loop").AddComponent<VariedLoop>();
(loop.Enabled, variedLoop.Enabled) = (false, false);
float[] lockStep = [Seconds];
var varied = Enumerable.Range(0, Count).Select(i => Seconds * (1 + i / (float)Count)).ToArray();
var lengths = lockStep;
CompareWithLoop("tweens-vs-loop", lockStep, loop);
CompareWithLoop("tweens-varied-vs-loop", varied, variedLoop);

// The same linear moves by component tweens, on their own clock, and by platform tweens.
StartLoop();
loop.Enabled = false;
Tweens.KillAll();
var componentMoved = Movers("Component");
var platformMoved = Movers("Platform");
var componentTweens = componentMoved.Select(node => node.Node.AddComponent<QTMXTweenPosition>()).ToArray();
var platformTweens = new Tween[Count];
// In lock-step the platform's tweens are packed and stepped as one, while a component tween reads its three curves every
// frame, since their keys and wraps are public fields that content edits in place. That pair reads about 2, and what it
// reads is the process's more than the round's: the rounds of one process keep together, and so do tweens made afresh in
// it, while processes read from 1.55 to 2.45 on one machine and at medians of 1.85 to 2.15 on others, so neither more
// rounds nor repeats would narrow it. The guard sits over that spread. With lengths that differ, as content starts them,
// the platform's tweens lose that packing and the pair reads about 1.2.
CompareComponents(
    "component-tweens-vs-tweens", lockStep, measureAllocation: true,
    Limit.AtMost(
        2.4, goal: 1.5,
        because: "each component tween reads its three editable curves a frame, the peer runs packed, and processes read apart"));
CompareComponents("component-tweens-varied-vs-tweens", varied, measureAllocation: false, Limit.AtMost(1.5));

void CompareWithLoop(string name, float[] seconds, Loop peer)
{
    StartLoop();
    loop.Enabled = false;
    (loop, lengths) = (peer, seconds);
    StartTweens();
    loop.Start(looped, seconds);
    loop.Enabled = true;
    host.Step(50);
    var worst = tweened.Zip(looped).Max(pair => Vector3.Distance(pair.First.position, pair.Second.position));
    if (worst > 1e-4f)
        throw new InvalidOperationException($"The tweens and the loop disagree by {worst} in {name}.");

    // Each side is timed alone: while the loop runs the tweens do not exist, and while the tweens run the loop is switched
    // off. The change of sides happens before each round, untimed. A round of either side swings by a tenth on a busy
    // machine, so the median takes more rounds than most. With lengths that differ, the tweens' rounds also fall in two
    // kinds, at about 1.28 and 1.53 times the loop, with no compilation between them; in one run of ten or so most rounds
    // are of the slower kind, for a cause not yet found. Both sides run on this thread and wait for nothing, so they are
    // timed by its processor time, which other programs' turns on a busy machine do not add to.
    Figure.Ratio(
        name, () => host.Step(), () => host.Step(), setUpSubject: StartTweens, setUpPeer: StartLoop, Limit.AtMost(1.5),
        rounds: 61, clock: Clock.ThisThread);

    // The last round left the loop running, many passes on; the tweens are made afresh for each of their rounds.
    CheckMoving($"the loop in {name}", looped, seconds, OutQuadShare);
    StartTweens();
    host.Step(LaterFrames);
    CheckMoving($"the tweens in {name}", tweened, seconds, OutQuadShare);
}

void CompareComponents(string name, float[] seconds, bool measureAllocation, Limit limit)
{
    for (var i = 0; i < Count; i++)
    {
        platformTweens[i]?.Kill();
        var length = seconds[i % seconds.Length];
        platformMoved[i].position = componentMoved[i].position = Vector3.Zero;
        componentTweens[i].style = QTMXTweenBase.TweenerStyle.Loop;
        componentTweens[i].Enabled = true;
        componentTweens[i].Init(Vector3.Zero, Vector3.One * i, length, 0, autoPlay: true);
        platformTweens[i] = platformMoved[i].TweenPosition(Vector3.One * i, length).WithEase(TweenEase.Linear)
            .WithLoops(Tween.Forever);
    }

    // A component tween writes the value of the time before its frame's step: one frame behind the platform's.
    host.Step(20);
    var before = platformMoved.Select(node => node.position).ToArray();
    host.Step();
    var apart = componentMoved.Zip(before).Max(pair => Vector3.Distance(pair.First.position, pair.Second));
    if (apart > 1e-2f)
        throw new InvalidOperationException($"The component tweens and the platform tweens disagree by {apart} in {name}.");

    if (measureAllocation)
    {
        foreach (var tween in platformTweens)
            tween.Pause();
        Figure.Allocation("component-tweens-alloc", () => host.Step(), Limit.AtMost(0));
    }

    // As with the loop, the change of sides happens before each round, untimed, with the frame that takes it up, and both
    // are timed by this thread's processor time.
    Figure.Ratio(
        name, () => host.Step(), () => host.Step(), setUpSubject: () => SwitchComponents(true),
        setUpPeer: () => SwitchComponents(false), limit, clock: Clock.ThisThread);

    // Each side takes up where its rounds left it, many passes on.
    SwitchComponents(true);
    CheckMoving($"the component tweens in {name}", componentMoved, seconds, static share => share);
    SwitchComponents(false);
    CheckMoving($"the platform tweens in {name}", platformMoved, seconds, static share => share);
}

// Throws unless every node still moves along its line by a frame's share of its pass, as the side that was timed left it:
// a side whose moves had stopped or slowed would have timed less work. A frame in which a pass wraps may land on its end, so
// each node must be right in most of a few frames.
void CheckMoving(string side, Transform[] nodes, float[] seconds, Func<float, float> shareOf)
{
    const int Frames = 4;
    const float Tolerance = 1e-3f;
    var right = new int[Count];
    for (var frame = 0; frame < Frames; frame++)
    {
        var before = nodes.Select(node => node.position.x).ToArray();
        host.Step();
        for (var i = 1; i < Count; i++)
        {
            var moved = shareOf(nodes[i].position.x / i) - shareOf(before[i] / i);
            var expected = (float)(HeadlessHost.FrameTime / seconds[i % seconds.Length]);
            if (Math.Abs(moved - expected) <= Tolerance || Math.Abs(moved + 1 - expected) <= Tolerance)
                right[i]++;
        }
    }

    var stopped = Array.FindIndex(right, 1, count => count <= Frames / 2);
    if (stopped > 0)
        throw new InvalidOperationException($"Mover {stopped} of {side} moved as its pass would in {right[stopped]} of {Frames} frames.");
}

// The share of its pass at which an out-quad ease puts a node that has come so far along its line.
static float OutQuadShare(float along) => 1 - MathF.Sqrt(Math.Max(0, 1 - along));

// Gives the stage to one side, whatever ran before, and steps the frame that takes the change up.
void SwitchComponents(bool toComponents)
{
    foreach (var tween in componentTweens)
        tween.Enabled = toComponents;
    foreach (var tween in platformTweens)
    {
        if (toComponents)
            tween.Pause();
        else
            tween.Play();
    }

    host.Step();
}

void StartTweens()
{
    loop.Enabled = false;
    if (tweens.Count > 0)
        return;

    for (var i = 0; i < Count; i++)
    {
        tweened[i].position = Vector3.Zero;
        tweens.Add(tweened[i].TweenPosition(Vector3.One * i, lengths[i % lengths.Length]).WithLoops(Tween.Forever));
    }
}

void StartLoop()
{
    foreach (var tween in tweens)
        tween.Kill();
    tweens.Clear();

    // The frame in which the tween system lets go of the killed tweens.
    host.Step();
    loop.Enabled = true;
}

static Transform[] Movers(string name)
{
    var group = new SceneNode(name).Transform;
    return [.. Enumerable.Range(0, Count).Select(_ => new SceneNode("Mover", group).Transform)];
}

/// <summary>Moves nodes as looping out-quad tweens from the origin would.</summary>
internal abstract class Loop : SceneBehaviour
{
    protected Transform[] Nodes { get; private set; } = [];

    protected float[] Seconds { get; private set; } = [];

    protected double Elapsed { get; private set; }

    public void Start(Transform[] nodes, float[] seconds) => (Nodes, Seconds, Elapsed) = (nodes, seconds, 0);

    // The tweens advance after the frame callbacks; this reads the same clock.
    protected override void OnFrame() => Elapsed += Time.Delta;

    // The share of the pass by a floor, not by the remainder operator, whose library call would slow this side alone.
    protected static float Eased(double elapsed, float seconds)
    {
        var passes = elapsed / seconds;
        var progress = (float)(passes - Math.Floor(passes));
        return 1 - (1 - progress) * (1 - progress);
    }
}

/// <summary>Nodes that all take the one length, as a loop that knows so works out once a frame.</summary>
internal sealed class LockStepLoop : Loop
{
    protected override void OnFrame()
    {
        base.OnFrame();
        var eased = Eased(Elapsed, Seconds[0]);
        for (var i = 0; i < Nodes.Length; i++)
            Nodes[i].position = Vector3.LerpUnclamped(Vector3.Zero, Vector3.One * i, eased);
    }
}

/// <summary>
/// Nodes of a length each. A class apart from the other loop, so that the runtime compiles each for the shape it runs.
/// </summary>
internal sealed class VariedLoop : Loop
{
    protected override void OnFrame()
    {
        base.OnFrame();
        for (var i = 0; i < Nodes.Length; i++)
            Nodes[i].position = Vector3.LerpUnclamped(Vector3.Zero, Vector3.One * i, Eased(Elapsed, Seconds[i]));
    }
}

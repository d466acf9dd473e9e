/*
 * Plays one motion on two groups of nodes, one through the keyframe players and one through
 * animators, checks that they agree, and compares the cost of a frame. Both sides come from the
 * keys table: Items writes it out as JSON, Clip turns it into curves. A host step runs the whole
 * scene, so Switch turns one side off before the other is stepped, and keyframing remembers which
 * side is on.
 */
using Lumwick.Orvu.Animation;
using Lumwick.Platform;

const int Count = 500;

// A little over a frame of 24 a second, so that each step applies exactly one keyframe frame.
const double Frame = 1.0 / 24 + 1e-6;

using var host = new HeadlessHost();
BuiltInResources.Store = new AssetFolder(Path.Combine(AppContext.BaseDirectory, "builtin"));

// One second at 24 frames a second whose last frame equals its first, so that a loop repeats every 23 frames, keyed linearly
// at 0, 12 and 23 on three channels.
const string Linear = """
    "curveHandleLeft": { "x": -0.33333334, "y": -0.33333334 }, "curveHandleRight": { "x": 0.33333334, "y": 0.33333334 }
    """;
(int Frame, Vector3 Position, Vector3 Rotation, Vector3 Scale)[] keys =
[
    (0, new(0, 0, 0), new(0, 0, 0), new(1, 1, 1)),
    (12, new(2, 1, -1), new(0, 0, 90), new(1.5f, 0.5f, 1)),
    (23, new(0, 0, 0), new(0, 0, 0), new(1, 1, 1)),
];
// Stored under "bench", the name that the Play calls below pass to find "wave".
SimpleAnimationDatabase.Load($$"""
    [{ "guid": "wave", "name": "wave", "length": 1, "frameRate": 24, "frames": [
        { "propName": "Position", "Items": [{{Items(key => key.Position)}}] },
        { "propName": "Rotation", "Items": [{{Items(key => key.Rotation)}}] },
        { "propName": "Scale", "Items": [{{Items(key => key.Scale)}}] }] }]
    """, "bench");

var keyframed = Nodes("Keyframed");
foreach (var node in keyframed)
    SimpleAnim.Play(node.Node, "wave", new SimpleAnim.PlayOptions { loop = true }, "bench");

var controller = new AnimatorController
{
    layers = [new AnimatorLayer { states = [new AnimatorState { name = "wave", clip = Clip() }] }],
};
var animated = Nodes("Animated");
var animators = animated.Select(node => node.Node.AddComponent<Animator>()).ToArray();
foreach (var animator in animators)
    animator.Controller = controller;

// Thirty steps go past frame 23, so that the comparison also covers a wrap of the loop.
host.Step(30, Frame);
// Nodes are paired by index and their differences in position, scale and rotation added up.
// Dividing the angle by 90 makes 0.9 degrees weigh 0.01, the whole tolerance.
var worst = keyframed.Zip(animated).Max(pair =>
    Vector3.Distance(pair.First.localPosition, pair.Second.localPosition)
    + Vector3.Distance(pair.First.localScale, pair.Second.localScale)
    + Quaternion.Angle(pair.First.localRotation, pair.Second.localRotation) / 90);
if (worst > 1e-2f)
    throw new InvalidOperationException($"The keyframe players and the animators disagree by {worst}.");

// With the animators off, the allocation figure covers the keyframe players alone. It also sets
// the state that keyframing starts from.
SetAnimators(false);
Figure.Allocation("keyframes-frame-alloc", () => host.Step(1, Frame), limit: Limit.AtMost(0));

var keyframing = true;
Figure.Ratio(
    "keyframes-vs-animator",
    () =>
    {
        // Just the first call after a change of side switches; repeated calls go straight to the
        // step.
        if (!keyframing)
            Switch(toKeyframes: true);

        host.Step(1, Frame);
    },
    () =>
    {
        if (keyframing)
            Switch(toKeyframes: false);

        host.Step(1, Frame);
    }, limit: Limit.AtMost(3));

void Switch(bool toKeyframes)
{
    keyframing = toKeyframes;
    SetAnimators(!toKeyframes);
    foreach (var node in keyframed)
        node.Node.GetComponent<SimpleAnimation>()!.Enabled = toKeyframes;
}

void SetAnimators(bool enabled)
{
    foreach (var animator in animators)
        animator.Enabled = enabled;
}

// For the positions, the key at frame 12 is written with the raw value 2|1|-1. All the keys get
// the same linear handles.
string Items(Func<(int Frame, Vector3 Position, Vector3 Rotation, Vector3 Scale), Vector3> value) => string.Join(", ", keys.Select(key =>
    $$"""{ "frameIndex": {{key.Frame}}, "rawValue": "{{Text(value(key))}}", {{Linear}} }"""));

// The invariant culture keeps the point in 1.5; a decimal comma would change the text with the
// machine's language.
static string Text(Vector3 value) => FormattableString.Invariant($"{value.x}|{value.y}|{value.z}");

AnimationClip Clip()
{
    // Makes nine curves, one for each of x, y and z of the three properties.
    var clip = new AnimationClip { loop = true };
    foreach (var (property, value) in new (string, Func<(int Frame, Vector3 Position, Vector3 Rotation, Vector3 Scale), Vector3>)[]
        { ("localPosition", key => key.Position), ("localEulerAngles", key => key.Rotation), ("localScale", key => key.Scale) })
    {
        for (var part = 0; part < 3; part++)
        {
            var curve = new KeyframeCurve();
            for (var k = 0; k < keys.Length; k++)
            {
                float At(int index) => value(keys[index])[part];
                // Change per second, as frames are divided by 24. Position x rises by 2 over 12
                // frames, a slope of 4, and falls by 2 over 11 frames, a slope of about -4.36.
                float Slope(int from, int to) => (At(to) - At(from)) / ((keys[to].Frame - keys[from].Frame) / 24f);
                // Each key arrives with the slope of the segment before it and leaves with that of
                // the next, which makes the segments straight like the linear handles. The outer
                // ends have no segment and get 0.
                curve.AddKey(new Keyframe(
                    keys[k].Frame / 24f, At(k), k == 0 ? 0 : Slope(k - 1, k), k == keys.Length - 1 ? 0 : Slope(k, k + 1)));
            }

            clip.curves.Add(new PropertyCurve { property = $"{property}.{"xyz"[part]}", curve = curve });
        }
    }

    return clip;
}

// The nodes hang under one group and start alike, so that local values of the two groups can be
// compared directly.
static Transform[] Nodes(string name)
{
    var group = new SceneNode(name).Transform;
    return [.. Enumerable.Range(0, Count).Select(_ => new SceneNode("Mover", group).Transform)];
}

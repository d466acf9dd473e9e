/*
 * Runs the same scene twice, once with the tweens made for transforms and once with general tweens
 * that reach the same properties through delegates, and expects equal text logs. Play builds the
 * scene, steps it and logs each frame; its local Start picks the kind of tween, and Turn disturbs
 * a running tween from inside another one's callback. A separate test checks that a tween kept
 * from a disposed host has no hold on the next one.
 */
namespace Lumwick.Platform.Tests;

/// <summary>
/// Tweens of a transform's place and size, whose frames the running tweens keep apart from the tweens, against value tweens
/// of the same transforms, which advance through the tweens themselves.
/// </summary>
public sealed class TransformTweenTests
{
    /// <summary>
    /// Two loops of 0.5 seconds take ten steps of 0.1, so fourteen also cover the end of an
    /// undisturbed tween and some frames after it.
    /// </summary>
    private const int Frames = 14;

    public static TheoryData<string> Turns =>
    [
        "none",
        "pause and play",
        "kill",
        "kill, completing",
        "kill all",
        "delay",
        "loops",
        "ease",
        "unscaled time",
        "update",
        "destroyed",
        "failing move",
        "sequence",
        "started in a callback",
    ];

    /// <summary>
    /// Three tweens begin together, each after a tween that differs from it. At the fourth frame the callback of an earlier
    /// tween gives the second of the two a turn, mid-frame, and at the seventh plays it on if it was paused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void Transform_tweens_move_and_end_as_value_tweens_of_the_same_transforms(string turn) =>
        Assert.Equal(Play(turn, transformTweens: false), Play(turn, transformTweens: true));

    [Fact]
    public void A_tween_left_running_when_the_engine_stopped_touches_no_tween_of_the_next_run()
    {
        Tween left;
        using (var host = new HeadlessHost())
        {
            left = new SceneNode().Transform.TweenPosition(Vector3.One, 1).WithLoops(Tween.Forever);
            host.Step(2);
        }

        using (var host = new HeadlessHost())
        {
            var node = new SceneNode().Transform;
            var tween = node.TweenPosition(Vector3.One, 1).WithEase(TweenEase.Linear);
            host.Step(2, 0.25);
            // If the old handle reached the new tween, x would stop at the 0.5 of the first two
            // steps. Untouched, the tween makes three linear steps of 0.25, to 0.75, and is still
            // active.
            left.Pause();
            left.Kill();
            host.Step(1, 0.25);

            Assert.Equal((0.75f, true), (node.position.x, tween.IsActive));
        }
    }

    private static string Play(string turn, bool transformTweens)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // The parent's uneven scale and offset make world and local positions differ, so a slip in
        // converting between them shows in the log.
        var parent = new SceneNode("Parent").Transform;
        (parent.localScale, parent.position) = (new(2, 0.5f, 4), new(1, 2, 3));
        var nodes = Enumerable.Range(0, 3).Select(i => new SceneNode($"Node {i}", parent).Transform).ToArray();
        var tweens = new Tweener[3];
        // Counted by the tween below, whose 100 seconds outlast the run. In "kill all" that tween
        // dies with the rest, so the count stops at 4.
        var frame = 0;

        // Before the others, so that its callback comes first in each frame.
        Tweens.To(null, () => 0f, _ => { }, 1, 100).OnUpdate(() =>
        {
            if (++frame == 4)
                Turn(turn, nodes, tweens, log, Start);
            else if (frame == 7 && tweens[2].IsPaused)
                tweens[2].Play();
        });

        // The first stands alone, and the two others begin together.
        tweens[0] = Start(0).WithLoops(3, TweenLoop.Yoyo);
        host.Step();
        for (var i = 1; i < 3; i++)
            tweens[i] = Start(i).WithLoops(2);

        // Half speed makes scaled and unscaled time differ; at 1 the switch to unscaled time would
        // not show.
        Time.Scale = turn == "unscaled time" ? 0.5f : 1;
        for (var i = 0; i < Frames; i++)
        {
            host.Step(1, 0.1);
            log.Add(string.Join(" ", nodes.Select(node => $"{Exact(node.position)} {Exact(node.localScale)}")));
        }

        log.Add($"{Tweens.ActiveCount} active, {host.Log.Count} logged");
        return string.Join("\n", log);

        Tweener Start(int index)
        {
            var (node, end) = (nodes[index], new Vector3(index + 1, -index, 2));
            var tween = (index, transformTweens) switch
            {
                (1, true) => node.TweenScale(end, 0.5f),
                (1, false) => Tweens.To(node, () => node.localScale, value => node.localScale = value, end, 0.5f),
                (_, true) => node.TweenPosition(end, 0.5f),
                _ => Tweens.To(node, () => node.position, value => node.position = value, end, 0.5f),
            };
            return tween.OnStart(() => log.Add($"start {index}")).OnComplete(() => log.Add($"complete {index}"))
                .OnKill(() => log.Add($"kill {index}"));
        }
    }

    /// <summary>
    /// The R format writes a float so that it reads back as the same value, so even the smallest
    /// difference between the runs fails the test.
    /// </summary>
    private static string Exact(Vector3 value) => $"({value.x:R}, {value.y:R}, {value.z:R})";

    private static void Turn(string turn, Transform[] nodes, Tweener[] tweens, List<string> log, Func<int, Tweener> start)
    {
        var second = tweens[2];
        // "none" matches no case and leaves the scene undisturbed, as a plain comparison.
        switch (turn)
        {
            case "pause and play":
                second.Pause();
                break;
            case "kill":
                second.Kill();
                break;
            case "kill, completing":
                second.Kill(complete: true);
                break;
            case "kill all":
                Tweens.KillAll();
                break;
            case "delay":
                second.WithDelay(0.6f);
                break;
            case "loops":
                second.WithLoops(4, TweenLoop.Yoyo);
                break;
            case "ease":
                second.WithEase(TweenEase.InCubic);
                break;
            case "unscaled time":
                second.WithUnscaledTime();
                break;
            case "update":
                second.OnUpdate(() => log.Add($"update {Exact(nodes[2].position)}"));
                break;
            case "destroyed":
                nodes[2].Node.DestroyNow();
                break;
            case "failing move":
                // Acts on node 1, whose scale is tweened, and not on the second tween's node. The
                // final log line compares how much the host logged in each run.
                nodes[1].Moved += () => throw new InvalidOperationException("The move fails.");
                break;
            case "sequence":
                Tweens.Sequence().Append(second);
                break;
            case "started in a callback":
                // The old tween is not killed here, so both now aim at node 2. The new one has no
                // WithLoops call and is the one that frame 7 looks at.
                tweens[2] = start(2);
                break;
        }
    }
}

using Lumwick.Platform.UI;
using Lumwick.Zorv;

namespace Lumwick.Platform.Tests;

/// <summary>A scene of tweens, each case on the stepped clock as the stories and kits use them.</summary>
public sealed class TweenSceneTests : IDisposable
{
    private const float Step = 0.05f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A new name also needs an arm in the switch below, since a name without one falls to the last
    /// arm and runs Host.
    /// </summary>
    public static TheoryData<string> Cases =>
    [
        "clock sequence, appended",
        "clock sequence, inserted",
        "shake",
        "path",
        "delayed calls",
        "pulse",
        "paused",
        "kill all from a callback",
        "kill that completes",
        "host",
        "looping sequence",
        "owner",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tweens_play_as_their_callers_expect(string name)
    {
        Action play = name switch
        {
            "clock sequence, appended" => () => ClockSequence(inserted: false),
            "clock sequence, inserted" => () => ClockSequence(inserted: true),
            "shake" => Shake,
            "path" => Path,
            "delayed calls" => DelayedCalls,
            "pulse" => Pulse,
            "paused" => Paused,
            "kill all from a callback" => KillAllFromCallback,
            "kill that completes" => KillThatCompletes,
            "looping sequence" => LoopingSequence,
            "owner" => Owner,
            _ => Host,
        };

        play();
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void Each_named_ease_is_the_formula_of_the_same_name_and_numbered_as_in_the_table()
    {
        // The first enum name is skipped below, as it has no formula. The order of the properties
        // counts as well as their names: the first must be numbered 1, the next 2.
        var table = typeof(Ease).GetProperties().Select(property => property.Name).ToList();
        Assert.Equal(table, Enum.GetNames<TweenEase>().Skip(1));
        foreach (var kind in Enum.GetValues<TweenEase>().Skip(1))
        {
            var formula = (IEaseEvaluator)typeof(Ease).GetProperty(kind.ToString())!.GetValue(null)!;
            Assert.Equal(table.IndexOf(kind.ToString()) + 1, (int)kind);
            foreach (var t in new[] { 0, 0.25f, 0.5f, 1 })
                Assert.Equal(formula.Evaluate(0, 1, t), kind.Apply(t));
        }
    }

    [Fact]
    public void The_default_ease_can_be_changed_and_a_curve_or_an_evaluator_can_stand_in()
    {
        var values = new float[3];
        // Set before the tweens are made. At half time the default linear ease gives 0.5, the
        // curve from 0 to 2 gives 1, and InQuad gives 0.5 squared, 0.25.
        Tweens.DefaultEase = TweenEase.Linear;
        Tweens.Virtual(0, 1, 1, value => values[0] = value);
        Tweens.Virtual(0, 1, 1, value => values[1] = value).WithEase(KeyframeCurve.Linear(0, 0, 1, 2));
        Tweens.Virtual(0, 1, 1, value => values[2] = value).WithEase(Ease.InQuad);
        Advance(0.5f);

        Assert.Equal([0.5f, 1, 0.25f], values.Select(value => MathF.Round(value, 3)));
    }

    private static RectTransform Clock() => RectTransform.Create("clock");

    private void ClockSequence(bool inserted)
    {
        // The clock overshoots its rest on the left, then on the right, then settles.
        var (rest, overshoot) = (new Vector2(100, 50), new Vector2(20, 0));
        var clock = Clock();
        var left = clock.TweenAnchoredPosition(rest - overshoot, 0.3f).WithEase(TweenEase.OutQuart);
        var right = clock.TweenAnchoredPosition(rest + overshoot, 0.3f).WithEase(TweenEase.Linear);
        var settle = clock.TweenAnchoredPosition(rest, 0.5f).WithEase(TweenEase.OutQuart);
        // The inserts are made out of order, settle first, so the given times must place them and
        // not the order of the calls.
        var sequence = inserted
            ? Tweens.Sequence().Insert(0.6f, settle).Insert(0, left).Insert(0.3f, right)
            : Tweens.Sequence().Append(left).Append(right).Append(settle);
        var completed = 0;
        sequence.OnComplete(() => completed++);

        Assert.Equal(1.1f, sequence.Duration, 5);
        var elapsed = 0f;
        // At 0.45 the linear middle tween is halfway to 120, and x is 100 only if it set out from
        // 80. So it must read its start when its turn comes, not when it is made.
        foreach (var (time, x) in new[] { (0.3f, 80f), (0.45f, 100f), (0.6f, 120f), (1.1f, 100f) })
        {
            Advance(time - elapsed);
            elapsed = time;
            Assert.Equal(x, clock.AnchoredPosition.x, 2);
            Assert.Equal(50, clock.AnchoredPosition.y, 5);
        }

        // One step to spare, in case 22 float steps add up to slightly less than 1.1.
        _host.Step();
        Assert.Equal((1, false, false), (completed, sequence.IsActive, Tweens.IsTweening(clock)));
    }

    private void Shake()
    {
        var frame = new SceneNode("frame").Transform;
        frame.localPosition = new Vector3(3, 4, 5);
        var farthest = 0f;
        // Measured at each update, since the shake ends where it began and its last place says
        // nothing of how far it went.
        frame.ShakePosition(1, strength: 15, vibrato: 20, randomness: 90).OnUpdate(
            () => farthest = MathF.Max(farthest, Vector3.Distance(frame.localPosition, new Vector3(3, 4, 5))));
        Advance(1.2f);

        Assert.InRange(farthest, 5, 15.001f);
        Assert.Equal(new Vector3(3, 4, 5), frame.localPosition);

        // A strength for each axis: this one only bobs.
        var (camera, sideways) = (new SceneNode("camera").Transform, 0f);
        camera.ShakePosition(0.5f, new Vector3(0, 2, 0)).OnUpdate(() => sideways += MathF.Abs(camera.localPosition.x));
        Advance(0.6f);
        Assert.Equal((0f, Vector3.Zero), (sideways, camera.localPosition));
    }

    private void Path()
    {
        var badge = new SceneNode("badge").Transform;
        // The path sets out from the badge's own place at zero. The linear ease is needed for half
        // the time to mean half the path.
        badge.TweenPath([new Vector3(1, 1, 0), new Vector3(2, 0, 0)], 1, PathType.CatmullRom, PathOrientation.SideScroller2D, 10)
            .WithEase(TweenEase.Linear);
        Advance(0.25f);
        var climbing = badge.rotation.EulerAngles.z;
        Advance(0.25f);
        var top = badge.position;
        Advance(0.6f);

        // The curve is even about its middle point, so half the time puts the badge on it.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), top) < 1e-3f, $"{top}");
        Assert.InRange(climbing, 10, 80);
        Assert.Equal(new Vector3(2, 0, 0), badge.position);
        // Euler angles are read here from 0 to 360, so a downward slope of -10 to -90 degrees
        // shows as 350 to 270.
        Assert.InRange(badge.rotation.EulerAngles.z, 270, 350);
    }

    private void DelayedCalls()
    {
        var calls = "";
        Time.Scale = 0;
        Tweens.DelayedCall(0.25f, () => calls += "real ", unscaledTime: true);
        Tweens.DelayedCall(0.25f, () => calls += "scaled ");
        var paused = Tweens.DelayedCall(0.25f, () => calls += "paused ", unscaledTime: true);
        paused.Pause();

        // Four steps reach 0.2, short of 0.25, and the fifth gets there. Twenty more change
        // nothing, because one call waits on a stopped clock and the other is paused.
        _host.Step(4, Step);
        Assert.Equal("", calls);
        _host.Step(1, Step);
        Assert.Equal("real ", calls);
        _host.Step(20, Step);
        Assert.Equal("real ", calls);

        paused.Play();
        _host.Step(5, Step);
        Time.Scale = 1;
        _host.Step(5, Step);
        Assert.Equal("real paused scaled ", calls);
    }

    private void Pulse()
    {
        // Out and back on real time, as a pressed button does while the game stands still.
        var button = new SceneNode("button").Transform;
        var completed = 0;
        Time.Scale = 0;
        button.TweenScale(Vector3.One * 1.25f, 0.12f).WithLoops(2, TweenLoop.Yoyo).WithUnscaledTime()
            .OnComplete(() => completed++);
        // Three steps of 0.04 make the 0.12 of the way out; the four after them make the way back
        // with one to spare. OnComplete runs once for both loops.
        _host.Step(3, 0.04);
        Assert.Equal(1.25f, button.localScale.x, 4);
        _host.Step(4, 0.04);

        Assert.Equal((Vector3.One, 1), (button.localScale, completed));
    }

    private void Paused()
    {
        var node = new SceneNode().Transform;
        var tween = node.TweenLocalPosition(Vector3.Right, 1);
        tween.Pause();
        Advance(2);

        Assert.True(Tweens.IsTweening(node));
        Assert.Equal((Vector3.Zero, false, true), (node.localPosition, tween.IsPlaying, tween.IsActive));
        tween.Play();
        // 1.01 / 0.05 is about 20.2 and rounds to 20 steps, just the full second that the tween
        // needs.
        Advance(1.01f);
        Assert.Equal((Vector3.Right, false), (node.localPosition, Tweens.IsTweening(node)));
    }

    private void KillAllFromCallback()
    {
        var (first, second) = (new SceneNode().Transform, new SceneNode().Transform);
        var later = 0f;
        // Callbacks add up and run in the order given. The first kills the running tweens, yet the
        // second still runs, and the tween it starts must survive as the one active.
        first.TweenScale(Vector3.One * 2, 0.1f).OnComplete(Tweens.KillAll).OnComplete(
            () => Tweens.Virtual(0, 1, 0.1f, value => later = value));
        second.TweenScale(Vector3.One * 2, 1).OnComplete(() => throw new InvalidOperationException("killed, not completed"));
        var (own, ownCompleted) = (first.TweenLocalPosition(Vector3.Up, 0.05f), 0);
        // Completing a tween from its own completion must not run its callbacks again.
        own.OnComplete(() => own.Kill(complete: true)).OnComplete(() => ownCompleted++);
        Advance(0.1f);
        Assert.Equal(1, ownCompleted);
        Assert.Equal(1, Tweens.ActiveCount);
        Advance(0.2f);

        Assert.Equal((0, 1f), (Tweens.ActiveCount, later));
        Assert.Equal(Vector3.One * 2, first.localScale);
    }

    private void KillThatCompletes()
    {
        var (node, other) = (new SceneNode().Transform, new SceneNode().Transform);
        var (completed, killed) = (0, 0);
        var tween = node.TweenPosition(new Vector3(4, 0, 0), 1).OnComplete(() => completed++).OnKill(() => killed++);
        // Still in its delay when it is killed, this tween must reach its end all the same.
        other.TweenPosition(new Vector3(0, 4, 0), 1).WithDelay(5);
        Advance(0.25f);
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        Tweens.Kill(other, complete: true);

        Assert.Equal((new Vector3(4, 0, 0), new Vector3(0, 4, 0), 1, 1), (node.position, other.position, completed, killed));

        // Nothing more happens to ended tweens, nor to those of a destroyed target.
        var gone = new SceneNode().Transform;
        var orphan = gone.TweenPosition(Vector3.One, 1).OnComplete(() => completed++);
        gone.Node.DestroyNow();
        orphan.Kill(complete: true);
        Tweens.Kill(gone, complete: true);
        Assert.Equal((1, false), (completed, orphan.IsActive));
    }

    private void Host()
    {
        Tweens.Virtual(0, 1, 1, _ => { });
        var host = Tweens.Host;
        // The tweens' host must outlive a change of scene; the two steps let the load take place.
        Scenes.Load(new SceneSource("next", _ => [new SceneNode("root")]));
        _host.Step(2);

        Assert.True(host.IsAlive());
        Assert.Same(host, Tweens.Host);
    }

    private void LoopingSequence()
    {
        // Up, then a pause, then right; back and forth twice it returns to the start in reverse order.
        var node = new SceneNode().Transform;
        // A pass lasts 0.5, then 0.5 of delay, then 0.5, so six samples half a second apart cover
        // both passes. The delay is played on the way back too, which is why Up comes twice in
        // each direction.
        var sequence = Tweens.Sequence()
            .Append(node.TweenLocalPosition(Vector3.Up, 0.5f).WithEase(TweenEase.Linear))
            .Append(node.TweenLocalPosition(Vector3.Up + Vector3.Right, 0.5f).WithEase(TweenEase.Linear).WithDelay(0.5f))
            .WithLoops(2, TweenLoop.Yoyo);
        var places = new List<Vector3>();
        for (var i = 0; i < 6; i++)
        {
            Advance(0.5f);
            places.Add(node.localPosition);
        }

        Assert.Equal(
            [Vector3.Up, Vector3.Up, Vector3.Up + Vector3.Right, Vector3.Up, Vector3.Up, Vector3.Zero],
            places.Select(place => new Vector3(MathF.Round(place.x, 3), MathF.Round(place.y, 3), 0)));
        Assert.False(sequence.IsActive);

        // Killed with completion, a sequence shows its end.
        var other = new SceneNode().Transform;
        // Killed before its first step, the sequence must still apply its children in order:
        // ending at 2 and not 3 shows that the last one came last.
        Tweens.Sequence().Append(other.TweenScale(Vector3.One * 3, 1)).Append(other.TweenScale(Vector3.One * 2, 1))
            .Kill(complete: true);
        Assert.Equal(Vector3.One * 2, other.localScale);
    }

    private void Owner()
    {
        // A number tween has no target of its own; its owner ends it.
        var owner = new SceneNode();
        var (value, completed, killed) = (0f, false, false);
        Tweens.Virtual(0, 1, 1, next => value = next).WithOwner(owner)
            .OnComplete(() => completed = true).OnKill(() => killed = true);
        Advance(0.5f);
        owner.DestroyNow();
        Advance(1);

        Assert.Equal((true, false), (killed, completed));
        // The value stays near where half the time left it; a tween that ran on for the further
        // second would show 1.
        Assert.InRange(value, 0.5f, 0.9f);
    }

    /// <summary>
    /// Rounds because a float quotient can fall just under a whole number, where a bare cast would
    /// lose a step. A time of less than half a step moves nothing.
    /// </summary>
    private void Advance(float seconds) => _host.Step((int)MathF.Round(seconds / Step), Step);
}

/*
 * Checks the tween engine by stepping a headless host through fixed amounts of time and comparing
 * the values, positions and callbacks that result. xUnit builds a new instance for each test, so
 * each starts with its own host and disposes it afterwards. Tweens are begun through the static
 * Tweens class or a transform's extension methods, and the host's steps then move them. Durations,
 * distances and step lengths are mostly binary fractions, so expected values can be compared
 * exactly. Several tests mix paused, killed and failing tweens, because the order in which tweens
 * were begun must survive removals.
 */
namespace Lumwick.Platform.Tests;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The delay ends at 0.5 s and two loops of 0.5 s follow, sampled each 0.25 s. From 2 to 10 the
    /// halfway value is 6. At 1.0 s the second loop begins, so Restart gives 2 again while Yoyo
    /// gives 10 and turns back, to end at 2.
    /// </summary>
    [Theory]
    [InlineData(TweenLoop.Restart, new float[] { 2, 6, 2, 6, 10 })]
    [InlineData(TweenLoop.Yoyo, new float[] { 2, 6, 10, 6, 2 })]
    public void A_tween_waits_out_its_delay_loops_and_completes_once(TweenLoop loop, float[] expected)
    {
        var (start, values, ends) = (0f, new List<float>(), "");
        // With scaled time standing still, the tween can move only because of WithUnscaledTime.
        Time.Scale = 0;
        Tweens.To(null, () => start, values.Add, 10, 0.5f)
            .WithEase(TweenEase.Linear).WithDelay(0.5f).WithLoops(2, loop).WithUnscaledTime()
            .OnComplete(() => ends += "complete ").OnKill(() => ends += "kill");

        _host.Step(1, 0.25);
        // The start changes while the delay still runs. Reading it when the tween was created
        // would give 0 and 5 in place of 2 and 6.
        start = 2;
        // Nine steps make 2.25 s, well past the end at 1.5 s, so a second completion or a late
        // value would show up.
        _host.Step(8, 0.25);

        Assert.Equal(expected, values);
        Assert.Equal("complete kill", ends);
    }

    /// <summary>
    /// A step of 0.125 s moves a node by 8 * 0.125 = 1, so each position counts the steps its tween
    /// took. Killing tweens 0 and 2 leaves gaps before the paused 1 and 3; if closing the gaps
    /// mixed up the entries, a wrong node would move or a paused one would resume.
    /// </summary>
    [Fact]
    public void Paused_tweens_keep_their_place_and_their_turn_while_the_tweens_before_them_are_dropped()
    {
        var nodes = Enumerable.Range(0, 5).Select(_ => new SceneNode().Transform).ToArray();
        // ToArray begins the tweens here, once. A lazy query would begin new ones each time it was
        // read.
        var tweens = nodes.Select(node => node.TweenPosition(Vector3.Right * 8, 1).WithEase(TweenEase.Linear)).ToArray();
        _host.Step(1, 0.125);
        tweens[1].Pause();
        tweens[3].Pause();
        tweens[0].Kill();
        tweens[2].Kill();
        _host.Step(2, 0.125);
        var paused = X();
        tweens[1].Play();
        // Tween 1 goes on from 1 to 2 without catching up on the time it was paused, and tween 3
        // stays at 1.
        _host.Step(1, 0.125);

        Assert.Equal([1, 1, 1, 1, 3], paused);
        Assert.Equal([1, 2, 1, 1, 4], X());

        float[] X() => [.. nodes.Select(node => node.position.x)];
    }

    /// <summary>
    /// The failing tween comes third, behind two paused ones, so stopping the wrong entry would end
    /// a paused tween or the healthy one after it. That last one must reach 8 * 0.25 = 2, which
    /// shows that the failure does not cost it a step.
    /// </summary>
    [Fact]
    public void A_tween_that_fails_past_a_stretch_of_paused_ones_is_the_one_stopped()
    {
        var nodes = Enumerable.Range(0, 3).Select(_ => new SceneNode().Transform).ToArray();
        var paused = nodes[..2].Select(node => node.TweenPosition(Vector3.Right * 8, 1).WithEase(TweenEase.Linear)).ToArray();
        var failing = Tweens.To(null, () => 0f, _ => throw new InvalidOperationException(), 1, 1);
        var after = nodes[2].TweenPosition(Vector3.Right * 8, 1).WithEase(TweenEase.Linear);
        foreach (var tween in paused)
            tween.Pause();

        _host.Step(2, 0.125);

        Assert.Equal((true, true, false, true), (paused[0].IsActive, paused[1].IsActive, failing.IsActive, after.IsActive));
        Assert.Equal([0, 0, 2], nodes.Select(node => node.position.x));
    }

    /// <summary>
    /// Three ways to stop early: a kill by target, a destroyed node and a setter that throws. After
    /// the first step the targets stand at 0.25; the killed one stays there while the last reaches
    /// 0.5 before KillAll.
    /// </summary>
    [Fact]
    public void Killed_failing_and_orphaned_tweens_stop_without_completing()
    {
        var (killed, destroyed, last) = (new SceneNode().Transform, new SceneNode().Transform, new SceneNode().Transform);
        var completed = false;
        foreach (var target in new[] { killed, destroyed, last })
            target.TweenPosition(Vector3.Right, 1).WithEase(TweenEase.Linear).OnComplete(() => completed = true);

        Tweens.To(null, () => 0f, _ => throw new InvalidOperationException(), 1, 1);
        _host.Step(1, 0.25);
        Tweens.Kill(killed);
        destroyed.Node.DestroyNow();
        _host.Step(1, 0.25);
        // The tween on the destroyed node has been dropped by now, which leaves the one on the
        // last node.
        Assert.Equal(1, Tweens.ActiveCount);
        Tweens.KillAll();
        _host.Advance(2);

        Assert.Equal((0.25f, 0.5f, false), (killed.position.x, last.position.x, completed));
        // The one warning belongs to the throwing setter, so neither a kill nor a lost target may
        // log anything.
        Assert.Equal(LogType.Warning, Assert.Single(_host.Log).Type);
    }

    [Fact]
    public void Callbacks_that_kill_their_own_tween_with_completion_end_it_once_at_its_end()
    {
        var node = new SceneNode().Transform;
        // The callback captures this variable, which is assigned before the first step runs it;
        // hence the null-forgiving use inside.
        var (ends, tween) = ("", (Tweener?)null);
        tween = node.TweenPosition(Vector3.Right, 1).WithEase(TweenEase.Linear)
            .OnStart(() => ends += "start ")
            .OnUpdate(() =>
            {
                if (node.position.x > 0.2f)
                    tween!.Kill(complete: true);
            })
            .OnComplete(() => ends += "complete ").OnKill(() => ends += "kill");
        // The first step reaches x = 0.25, past 0.2, so the update callback kills the tween while
        // it is being updated. Completion moves the node to its end value at once, and the second
        // step must not call anything again.
        _host.Step(2, 0.25);

        Assert.Equal((Vector3.Right, "start complete kill", false), (node.position, ends, tween.IsActive));

        var started = node.TweenScale(Vector3.One * 2, 1).OnComplete(() => ends += " again");
        // Here the kill comes from the start callback, before the tween has run its course, and
        // the scale must still land on its end value.
        started.OnStart(() => started.Kill(complete: true));
        _host.Step(1, 0.25);
        Assert.Equal((Vector3.One * 2, "start complete kill again"), (node.localScale, ends));
    }

    [Fact]
    public void Tweens_begun_together_keep_their_own_timing_and_ease()
    {
        // Side by side, so that each follows one that differs from it in a single setting.
        var values = new float[8];
        Tweener Value(int index, float seconds) => Tweens.To(null, () => 0f, value => values[index] = value, 1, seconds);
        // After three steps of 0.25 s: 0.75 plain, 0.5 with the delay, 0.75 / 2 = 0.375 over two
        // seconds. The 0.6 s loops are 0.15 s into their second round, which is 0.25 forwards and
        // 0.75 backwards. InQuad gives 0.75 squared, 0.5625, the custom ease 0.375, and the tween
        // paused for one step 0.5.
        Value(0, 1).WithEase(TweenEase.Linear);
        Value(1, 1).WithEase(TweenEase.Linear).WithDelay(0.25f);
        Value(2, 2).WithEase(TweenEase.Linear);
        Value(3, 0.6f).WithEase(TweenEase.Linear).WithLoops(Tween.Forever);
        Value(4, 0.6f).WithEase(TweenEase.Linear).WithLoops(Tween.Forever, TweenLoop.Yoyo);
        Value(5, 1).WithEase(TweenEase.InQuad);
        Value(6, 1).WithEase(progress => progress / 2);
        var paused = Value(7, 1).WithEase(TweenEase.Linear);
        paused.Pause();

        _host.Step(1, 0.25);
        paused.Play();
        _host.Step(2, 0.25);

        float[] expected = [0.75f, 0.5f, 0.375f, 0.25f, 0.75f, 0.5625f, 0.375f, 0.5f];
        Assert.All(expected.Zip(values), pair => Assert.Equal(pair.First, pair.Second, 5));
    }

    /// <summary>
    /// Each stopper fires at 0.5 s, in the second step, with other tweens on either side of it.
    /// Stopping must leave no active tween, and a later host must not inherit any.
    /// </summary>
    [Theory]
    [InlineData("packed tween's completion")]
    [InlineData("delayed call")]
    [InlineData("transform tween's start")]
    [InlineData("callback that fails after it")]
    public void A_callback_that_stops_the_engine_mid_frame_ends_the_frame_and_the_next_run_starts_clean(string stopper)
    {
        // Packed transform tweens and plain value tweens on both sides of the one whose callback stops the engine.
        var nodes = Enumerable.Range(0, 4).Select(_ => new SceneNode().Transform).ToArray();
        foreach (var before in nodes[..2])
            before.TweenPosition(Vector3.Right, 1).WithEase(TweenEase.Linear);
        // The case name picks the arm as well as labelling the test. A name that matches none of
        // the first three falls through to the throwing callback.
        _ = stopper switch
        {
            "packed tween's completion" => nodes[2].TweenPosition(Vector3.Right, 0.5f).OnComplete(Engine.Stop),
            "delayed call" => Tweens.DelayedCall(0.5f, Engine.Stop),
            "transform tween's start" => nodes[2].TweenPosition(Vector3.Right, 1).WithDelay(0.5f).OnStart(Engine.Stop),
            _ => Tweens.DelayedCall(0.5f, () =>
            {
                Engine.Stop();
                throw new InvalidOperationException("after the stop");
            }),
        };
        nodes[3].TweenPosition(Vector3.Right, 1).WithEase(TweenEase.Linear);
        Tweens.To(null, () => 0f, _ => { }, 1, 1);

        _host.Step(2, 0.25);
        Assert.Equal((false, 0), (Engine.IsRunning, Tweens.ActiveCount));
        // An exception thrown after the stop must still reach the log, while a plain stop logs
        // nothing.
        if (stopper == "callback that fails after it")
            Assert.Equal("after the stop", Assert.Single(_host.Log).Exception?.Message);
        else
            Assert.Empty(_host.Log);

        using var next = new HeadlessHost();
        var (node, values) = (new SceneNode().Transform, new List<float>());
        node.TweenPosition(Vector3.Right, 1).WithEase(TweenEase.Linear);
        Tweens.To(null, () => 0f, values.Add, 1, 1).WithEase(TweenEase.Linear);
        next.Step(2, 0.25);

        // Two values and two active tweens show that the new run steps each tween once and carries
        // nothing over.
        Assert.Equal((0.5f, "0.25 0.5", 2), (node.position.x, string.Join(' ', values), Tweens.ActiveCount));
        Assert.Empty(next.Log);
    }
}

/*
 * Checks the tween helpers: scale pulses, value tweens, awaiting, cancellation by token and
 * shakes. Tweens advance only when the host steps, so each test starts them, runs a known number
 * of frames and compares values and callbacks. Note records a callback and AssertCalls compares
 * what has come since the last check, so the order of those checks matters. Tokens go through the
 * TweenTokenManager, which keeps a tween in its map until the tween ends or is killed.
 */
using JQV;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class TweenKitTests : KitTest
{
    private const double Frame = 1 / 60.0;

    [Fact]
    public void A_press_pulse_goes_out_and_back_in_unscaled_time_and_a_second_one_meanwhile_is_ignored()
    {
        // Scaled time stands still, so the pulse can only move if it runs on unscaled time.
        Time.Scale = 0;
        var button = new SceneNode("button");
        var scales = new List<float>();

        button.PlayScale(Note("pulsed"));
        button.Transform.PlayScale(Note("ignored"));
        // Fourteen frames come to 0.233 s, just short of the pulse's end; the fifteenth, stepped
        // further down, passes it.
        for (var frame = 0; frame < 14; frame++)
        {
            Host.Step(1, Frame);
            scales.Add(button.Transform.localScale.x);
        }

        // The way out ends at 0.12 s, between the seventh and the eighth frame, and the way back at 0.24 s.
        AssertCalls("");
        Assert.Equal(1.25f, scales.Max(), 0.002f);
        Assert.Equal(6, scales.IndexOf(scales.Max()));
        Host.Step(1, Frame);
        AssertCalls("pulsed");
        Assert.Equal(Vector3.One, button.Transform.localScale);
    }

    [Fact]
    public void A_pulse_that_cannot_run_or_is_killed_reports_that_in_place_of_its_completion()
    {
        var button = new SceneNode("button");
        button.PlayScale(Note("pulsed"), Note("first stopped"));
        button.PlayScale(Note("ignored"), Note("refused"));
        // The refusal is reported within the call itself, before any frame.
        AssertCalls("refused");

        Tweens.KillAll();
        // Twenty frames are a third of a second, longer than a whole pulse, so a completion that
        // survived the kill would show up here.
        Host.Step(20, Frame);
        AssertCalls("first stopped");

        // The kill must also have freed the button, or this pulse would be refused like the second
        // one.
        button.PlayScale(Note("pulsed"), Note("stopped"));
        Host.Step(20, Frame);
        AssertCalls("pulsed");
    }

    [Fact]
    public void Value_tweens_report_every_step_and_their_end()
    {
        var numbers = new List<float>();
        Vector3 vector = default;
        Color color = default;

        TweenKitExtension.NumberChange(0, 10, 0.5f, numbers.Add, Note("number"));
        // After its delay of 0.25 s it has run for about 0.27 of its 0.5 s at the first check, so
        // it stands near 0.53. It ends at 0.75 s, which the further 0.3 s passes.
        TweenKitExtension.Vector3Change(Vector3.Zero, Vector3.One, 0.5f, value => vector = value, Note("vector"), delayTime: 0.25f);
        TweenKitExtension.ColorChange(Color.Black, Color.White, 0.5f, value => color = value);
        Host.Advance(0.5 + Frame, Frame);

        AssertCalls("number");
        Assert.Equal(10, numbers[^1]);
        // The fifteenth report comes at 15/60 = 0.25 s, half the duration, so an even change from
        // 0 to 10 stands at 5.
        Assert.Equal(5, numbers[14], 0.2f);
        Assert.Equal(Color.White, color);
        Assert.InRange(vector.x, 0.4f, 0.6f);
        Host.Advance(0.3, Frame);
        AssertCalls("vector");
        Assert.Throws<ArgumentNullException>(() => TweenKitExtension.NumberChange(0, 1, 1, null!));
    }

    [Fact]
    public void Awaiting_a_tween_ends_with_it_and_a_kill_is_a_cancellation_only_when_asked()
    {
        var node = new SceneNode("node");
        var finished = node.Transform.TweenScale(Vector3.One * 2, 0.1f);
        Host.Advance(0.2, Frame);
        // A tween that has ended has no awaiter to give; the null is awaited below all the same
        // and ends at once.
        Assert.Null(finished.GetAwaiter());

        var completes = node.Transform.TweenScale(Vector3.One * 3, 0.2f);
        var killed = node.Transform.TweenPosition(Vector3.One, 1);
        var quietlyKilled = node.Transform.TweenLocalRotation(Quaternion.Euler(0, 90, 0), 1);
        var results = new List<string>();

        // Turns the outcome of a wait into a text, so that the list shows both how each wait ended
        // and in which order.
        async Task Await(TweenAwaiter? awaiter, string name)
        {
            try
            {
                await awaiter;
                results.Add($"{name} ended");
            }
            catch (TaskCanceledException)
            {
                results.Add($"{name} cancelled");
            }
        }

        var waits = Task.WhenAll(
            Await(completes.GetAwaiter(cancelOnKilled: true), "completed"),
            Await(killed.GetAwaiter(cancelOnKilled: true), "killed"),
            Await(quietlyKilled.GetAwaiter(), "quiet"),
            Await(finished.GetAwaiter(cancelOnKilled: true), "finished"));
        Host.Step();
        killed.Kill();
        quietlyKilled.Kill();
        Host.Run(waits);

        // The finished one doesn't wait at all, the two killed ones follow in the order of their
        // kills, and the one left to run for 0.2 s comes last. Without cancelOnKilled a kill
        // counts as a normal end.
        Assert.Equal(["finished ended", "killed cancelled", "quiet ended", "completed ended"], results);
    }

    [Fact]
    public void A_tween_bound_to_a_cancelled_token_is_killed_without_completing_and_leaves_the_map()
    {
        var node = new SceneNode("node");
        using var cancel = new CancellationTokenSource();
        var bound = node.Transform.TweenScale(Vector3.One * 2, 1).OnComplete(Note("completed")).SetToken(cancel.Token)!;
        var ending = node.Transform.TweenPosition(Vector3.One, 0.1f).SetToken(CancellationToken.None)!;
        var manager = TweenTokenManager.Ins!;
        Assert.Same(Tweens.Host!.Node, manager.Node);
        // A token that can never be cancelled is entered too, so both tweens count.
        Assert.Equal(2, manager.Count);

        cancel.Cancel();
        // Cancelled on the test's own thread, the tween is dead before the next frame.
        Assert.False(bound.IsActive);
        Assert.False(manager.Holds(bound));
        Host.Advance(0.2, Frame);

        AssertCalls("");
        // The second tween lasted 0.1 s and left the map by ending, not by being cancelled.
        Assert.Equal(0, manager.Count);
        // Binding a tween that has already ended gives it back and adds no entry.
        Assert.Same(ending, ending.SetToken(CancellationToken.None));
        Assert.Equal(0, manager.Count);

        // A token cancelled before the binding kills the tween at once and leaves nothing in the map.
        var late = node.Transform.TweenScale(Vector3.One, 1).OnComplete(Note("late completed")).SetToken(cancel.Token)!;
        Assert.False(late.IsActive);
        Assert.False(manager.Holds(late));
        Host.Advance(1.1, Frame);
        AssertCalls("");
    }

    [Fact]
    public void A_token_cancelled_on_another_thread_kills_its_tween_on_the_frame_thread()
    {
        var node = new SceneNode("node");
        using var cancel = new CancellationTokenSource();
        var bound = node.Transform.TweenScale(Vector3.One * 2, 1).SetToken(cancel.Token)!;
        var manager = TweenTokenManager.Ins!;

        // Cancel runs the token's callbacks on the thread that calls it, here the worker. Joining
        // it makes sure that they are done, so the tween is still active only because its kill
        // waits for the next step.
        var worker = new Thread(cancel.Cancel);
        worker.Start();
        worker.Join();
        Assert.True(bound.IsActive);
        Host.Step();

        Assert.False(bound.IsActive);
        Assert.False(manager.Holds(bound));
    }

    [Fact]
    public void Shakes_come_back_to_where_they_started()
    {
        var node = new SceneNode("node");
        node.Transform.DoShakePosition();
        node.Transform.DoShakeRotation();
        node.Transform.DoShakeScale();
        Host.Advance(0.25, Frame);
        // Halfway through the shake the node must be off its place, or the return checked below
        // would prove nothing.
        Assert.NotEqual(Vector3.Zero, node.Transform.localPosition);

        Host.Advance(0.3, Frame);
        Assert.Equal(Vector3.Zero, node.Transform.localPosition);
        Assert.Equal(Vector3.One, node.Transform.localScale);
        Assert.False(Tweens.IsTweening(node.Transform));
    }
}

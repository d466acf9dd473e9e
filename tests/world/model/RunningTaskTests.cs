/*
 * Checks that a running task ends exactly once, with one outcome, whether it ends by hand, by
 * timer, by movement, by awaited work or because its entity goes. Watch hooks a task up so that
 * its end is written to _ended, and each test compares that list, order included, with what it
 * expects. Tasks bound to time or to awaited work end while the host is stepped. Exceptions from
 * callbacks and from awaited work are expected in Host.Failures.
 */
using static Lumwick.Orvu.SimWorld.RunningTask;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class RunningTaskTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly List<string> _ended = [];
    private readonly SWEntity _ball;

    public RunningTaskTests()
    {
        _world.AddBall();
        _world.LoadStage();
        _ball = _world.Spawn("ball");
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_task_ends_once_and_a_failing_callback_stops_no_other()
    {
        var task = new RunningTaskManual("task");
        task.AddFinishCallback(() => throw new InvalidOperationException());
        // Cancels the task from within its own ending, which must not start a second one. The
        // callback before it throws, and the later ones must still run.
        task.AddFinishCallback(task.Cancel);
        Watch(task).ManualFinish(FinishReason.Success);
        task.ManualFinish(FinishReason.ErrorEncountered);

        Assert.Equal(["task OnSucess"], _ended);
        Assert.Single(_world.Host.Failures);
    }

    [Fact]
    public void An_entity_has_one_task_a_name_and_cancels_the_rest_when_it_goes()
    {
        _ball.AddRunningTask(Watch(new RunningTaskManual("a"), "first a"));
        // The name is taken, so under the default policy the newcomer is cancelled and the first
        // stays. The third overrides, which cancels the first; hence "second a" ends before "first
        // a".
        _ball.AddRunningTask(Watch(new RunningTaskManual("a"), "second a"));
        _ball.AddRunningTask(Watch(new RunningTaskManual("a"), "third a"), AddPolicy.OverrideSameName);
        _ball.AddRunningTask(Watch(new RunningTaskCodeTimer("short", _ball, timeout: 0.1f)));
        _ball.AddRunningTask(Watch(new RunningTaskCodeTimer("long", _ball, timeout: 5)));
        _world.Host.Advance(0.2);
        Assert.Null(_ball.GetRunningTask("short"));

        _ball.Destroy();
        _world.Host.Step();
        Assert.Equal(
            ["second a OnCancelled", "first a OnCancelled", "short OnSucess", "long OnCancelled", "third a OnCancelled"], _ended);
    }

    [Fact]
    public void A_new_move_takes_over_from_the_running_one()
    {
        Watch(_ball.GotoPosition(new(9, 0, 0), duration: 1, regulatePivot: false), "far");
        // After 0.2 of 1 second the far move is still running, so the near one has something to
        // replace.
        _world.Host.Advance(0.2);
        Watch(_ball.GotoPosition(new(0, 2, 0), duration: 0.1f, regulatePivot: false), "near");
        _world.Host.Advance(1);

        Assert.Equal(["far OnCancelled", "near OnSucess"], _ended);
        Assert.Equal(new(0, 2, 0), _ball.Transform.position);
    }

    [Fact]
    public void Awaited_work_ends_its_task_and_a_cancelled_task_ends_its_work()
    {
        TaskCompletionSource done = new(), failed = new(), abandoned = new();
        using var source = new CancellationTokenSource();
        Watch(new RunningTaskAsync("done", done.Task));
        Watch(new RunningTaskAsync("failed", failed.Task));
        // Cancelled before the other two complete, so it is first in the list, though its own work
        // never finishes. Cancelling the task also cancels the source passed with it.
        Watch(new RunningTaskAsync("abandoned", abandoned.Task, source)).Cancel();
        done.SetResult();
        failed.SetException(new IOException());
        _world.Host.Step();

        Assert.Equal(["abandoned OnCancelled", "done OnSucess", "failed OnError"], _ended);
        Assert.True(source.IsCancellationRequested);
        // The failure is the IOException of the awaited work; the cancelled task adds none.
        Assert.Single(_world.Host.Failures);
    }

    /// <summary>
    /// Adds one callback for each outcome, so a task that ended twice or in the wrong way would
    /// show up as an extra or different entry. The label tells apart tasks of the same name, and
    /// returning the task lets the call wrap its creation.
    /// </summary>
    private T Watch<T>(T task, string? label = null) where T : RunningTask
    {
        foreach (var outcome in new[] { CallbackPolicy.OnSucess, CallbackPolicy.OnError, CallbackPolicy.OnCancelled })
            task.AddFinishCallback(() => _ended.Add($"{label ?? task.Name} {outcome}"), outcome);

        return task;
    }
}

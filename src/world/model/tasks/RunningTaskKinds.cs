/*
 * Ties the end of a RunningTask to a source: a direct call, an awaited task, a timer or an
 * instruction's tracker. Each source reports through the base's Finish, which runs OnFinish before
 * the callbacks, and there a kind releases or stops what it drives. Cancelling from outside takes
 * the same path, so the source may still report later; Finish acts only the first time and ignores
 * that.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Work that its owner ends by hand.</summary>
public sealed class RunningTaskManual(string? name) : RunningTask(name)
{
    public void ManualFinish(FinishReason reason) => Finish(reason);

    protected override void OnFinish(FinishReason reason)
    {
    }
}

/// <summary>Awaited work. However the task ends, it cancels and disposes the token source.</summary>
public sealed class RunningTaskAsync : RunningTask
{
    private readonly CancellationTokenSource? _tokenSrc;

    public RunningTaskAsync(string? name, Task task, CancellationTokenSource? tokenSrc = null)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(task);
        _tokenSrc = tokenSrc;
        // Comes after the token source is stored, because a task that has already completed is
        // followed through to OnFinish inside this constructor.
        Follow(task).Forget();
    }

    protected override void OnFinish(FinishReason reason) => _tokenSrc.Terminate();

    private async Task Follow(Task task)
    {
        try
        {
            await task;
            Finish(FinishReason.Success);
        }
        catch (OperationCanceledException)
        {
            Finish(FinishReason.Cancelled);
        }
        catch (Exception failure)
        {
            // Logs before it finishes, so a failure that arrives after a cancel is still logged,
            // while the outcome stays Cancelled.
            Error(failure);
        }
    }
}

/// <summary>A wait on an entity's own clock.</summary>
public sealed class RunningTaskCodeTimer : RunningTask
{
    private readonly SWEntity _ent;
    private readonly int _timerId;

    public RunningTaskCodeTimer(string? name, SWEntity ent, float timeout)
        : base(name)
    {
        var clock = ent?.TimeZone ?? throw new ArgumentNullException(nameof(ent));
        _ent = ent;
        _timerId = clock.AddTimeout(timeout, () => Finish(FinishReason.Success));
    }

    protected override void OnFinish(FinishReason reason)
    {
        // On success the timeout has already fired; any other ending must remove it, or it would
        // stay on the clock.
        if (reason != FinishReason.Success)
            _ent.TimeZone?.RemoveTimer(_timerId);
    }
}

/// <summary>The run of an instruction. Cancelling the task stops it.</summary>
public sealed class RunningTaskCobmar : RunningTask
{
    private readonly InstructionRunTracker _tracker;

    public RunningTaskCobmar(string? name, InstructionRunTracker tracker)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(tracker);
        _tracker = tracker;
        tracker.AddCompleteCallback(() => Finish(FinishReason.Success), InstructionRunTracker.CompleteType.Success);
        tracker.AddCompleteCallback(() => Finish(FinishReason.ErrorEncountered), InstructionRunTracker.CompleteType.Failure);
        tracker.AddCompleteCallback(Cancel, InstructionRunTracker.CompleteType.Cancelled);
    }

    protected override void OnFinish(FinishReason reason)
    {
        // Outcome is set before this runs, so if Stop reports the cancellation back through the
        // tracker, that second Cancel does nothing.
        if (reason == FinishReason.Cancelled && !_tracker.Completed)
            _tracker.Stop();
    }
}

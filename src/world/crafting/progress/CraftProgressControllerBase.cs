namespace Lumwick.Orvu.SimWorld;

/// <summary>Serves all progresses of one kind on an entity, with at most one running task for each.</summary>
public abstract class CraftProgressControllerBase(SWEntity entity) : EntityControllerBase(entity)
{
    private readonly Dictionary<ICraftProgressConf, RunningTask> _runningTasks = new(ReferenceEqualityComparer.Instance);

    public static float GetCraftTimeFromResult(ICraftProgressConf conf, object? result) =>
        (result as ICraftTimeProvider)?.CraftTime ?? conf.FallbackCraftTime;

    /// <summary>
    /// Starts the progress, cancelling its running task first. The new task may have ended by the time it is returned.
    /// </summary>
    public virtual RunningTask BeginProgress(ICraftProgressConf progressConf, object? result)
    {
        Cancel(progressConf);
        var task = _runningTasks[progressConf] = CreateTask(progressConf, result);
        task.AddFinishCallback(() =>
        {
            if (_runningTasks.GetValueOrDefault(progressConf) == task)
                _runningTasks.Remove(progressConf);
        });
        return task;
    }

    /// <summary>Still true while the end actions run, and false by the time the result is presented.</summary>
    public bool CheckIsRunning(ICraftProgressConf progressConf) => _runningTasks.ContainsKey(progressConf);

    /// <returns>Whether there was a task to cancel.</returns>
    public bool Cancel(ICraftProgressConf progressConf)
    {
        var task = _runningTasks.GetValueOrDefault(progressConf);
        task?.Cancel();
        return task is not null;
    }

    protected abstract RunningTask CreateTask(ICraftProgressConf progressConf, object? result);
}

/// <inheritdoc/>
public abstract class CraftProgressControllerBase<TConf>(SWEntity entity) : CraftProgressControllerBase(entity)
    where TConf : class, ICraftProgressConf
{
    protected override RunningTask CreateTask(ICraftProgressConf progressConf, object? result) =>
        CreateTask(progressConf as TConf ?? throw new NotSupportedException(nameof(progressConf)), result);

    protected abstract RunningTask CreateTask(TConf progressConf, object? result);
}

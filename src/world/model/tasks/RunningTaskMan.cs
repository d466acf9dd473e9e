namespace Lumwick.Orvu.SimWorld;

/// <summary>The unfinished tasks of one entity, at most one a name. Disabling it cancels them, the newest first.</summary>
public sealed class RunningTaskMan : SceneBehaviour
{
    private readonly List<RunningTask> _runningTasks = [];

    public void AddTask(RunningTask task, RunningTask.AddPolicy addPolicy = RunningTask.AddPolicy.Empty)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (GetTask(task.Name) is { } namesake)
        {
            if (!addPolicy.HasFlag(RunningTask.AddPolicy.OverrideSameName))
            {
                task.Cancel();
                return;
            }

            CancelTask(namesake);
        }

        // Listed first, so that a task which has already finished leaves again and does not block its name.
        _runningTasks.Add(task);
        task.AddFinishCallback(() => _runningTasks.Remove(task));
    }

    public RunningTask? GetTask(string? name)
    {
        foreach (var task in _runningTasks)
        {
            if (task.Name == name)
                return task;
        }

        return null;
    }

    public void CancelTask(string? name) => CancelTask(GetTask(name));

    /// <summary>A task that is not listed here is left alone.</summary>
    public void CancelTask(RunningTask? task)
    {
        if (task is not null && _runningTasks.Remove(task))
            task.Cancel();
    }

    protected override void OnDisabled()
    {
        while (_runningTasks.Count > 0)
            CancelTask(_runningTasks[^1]);
    }
}

/// <summary>An entity's running tasks. All of these do nothing for an entity that is gone.</summary>
public static class RunningTaskExtensions
{
    public static void AddRunningTask(
        this SWEntity? entity, RunningTask task, RunningTask.AddPolicy addPolicy = RunningTask.AddPolicy.Empty) =>
        entity.IfAlive()?.Node.GetOrAddComponent<RunningTaskMan>().AddTask(task, addPolicy);

    public static RunningTask? GetRunningTask(this SWEntity? entity, string? name) => ManagerOf(entity)?.GetTask(name);

    public static void CancelRunningTask(this SWEntity? entity, string? name) => ManagerOf(entity)?.CancelTask(name);

    public static void CancelRunningTask(this SWEntity? entity, RunningTask? task) => ManagerOf(entity)?.CancelTask(task);

    private static RunningTaskMan? ManagerOf(SWEntity? entity) => entity.IfAlive()?.GetComponent<RunningTaskMan>();
}

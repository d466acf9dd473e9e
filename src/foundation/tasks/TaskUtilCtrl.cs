namespace Lumwick.Zorv;

/// <summary>Holds the pending phase tasks, and the scene node whose components examine them.</summary>
internal static class TaskUtilCtrl
{
    private static readonly List<TaskUtilData> Active = [];
    private static readonly List<TaskUtilData> Staged = [];
    private static SceneNode? _host;

    static TaskUtilCtrl() => Engine.Stopped += () =>
    {
        Active.Clear();
        Staged.Clear();
    };

    public static Task AddTask(TaskUtilPhase phase, CancellationToken token) => Add(new(phase, 0, false, token));

    public static Task AddDelayTask(float seconds, bool ignoreTimeScale, CancellationToken token) =>
        Add(new(TaskUtilPhase.Update, seconds, ignoreTimeScale, token));

    public static void UpdateTask(TaskUtilPhase phase)
    {
        // Code that resumes in here adds only to the staged list, so the active one can be compacted in place.
        var kept = 0;
        for (var i = 0; i < Active.Count; i++)
        {
            var entry = Active[i];
            if (entry.Phase != phase || !entry.TryFinish())
                Active[kept++] = entry;
        }

        Active.RemoveRange(kept, Active.Count - kept);
        Active.AddRange(Staged);
        Staged.Clear();
    }

    private static Task Add(TaskUtilData entry)
    {
        CheckInit();
        Staged.Add(entry);
        return entry.Task;
    }

    private static void CheckInit()
    {
        if (_host.IsAlive() || !Engine.IsRunning || Engine.IsQuitting)
            return;

        _host = new SceneNode("{TaskUtilMan}").KeepAcrossScenes();
        _host.AddComponent<TaskUtilRoutineMan>();
        _host.AddComponent<TaskUtilPreMan>();
        _host.AddComponent<TaskUtilBasicMan>();
        _host.AddComponent<TaskUtilPostMan>();
    }

    private sealed class TaskUtilData(TaskUtilPhase phase, float secondsLeft, bool ignoreTimeScale, CancellationToken token)
        : TaskCompletionSource
    {
        public TaskUtilPhase Phase => phase;

        public bool TryFinish()
        {
            if (token.IsCancellationRequested)
                return TrySetCanceled(token);

            secondsLeft -= ignoreTimeScale ? Time.UnscaledDelta : Time.Delta;
            return secondsLeft <= 0 && TrySetResult();
        }
    }
}

using System.Reflection;

namespace Lumwick.Zorv;

/// <summary>
/// The points of a frame at which a task can end. A frame runs <see cref="Routine"/> after <see cref="PostUpdate"/>.
/// </summary>
public enum TaskUtilPhase
{
    PreUpdate,
    Update,
    PostUpdate,
    PreLateTick,
    LateTick,
    PostLateTick,
    Routine,
    EndOfFrame,
}

/// <summary>
/// Turns points of the frame into tasks, for the main thread only. A task is examined once some phase has ended since it was
/// asked for, and notices its cancellation only then.
/// </summary>
public static class TaskUtil
{
    public static Task PreUpdate(CancellationToken token = default) => TaskUtilCtrl.AddTask(TaskUtilPhase.PreUpdate, token);

    public static Task Update(CancellationToken token = default) => TaskUtilCtrl.AddTask(TaskUtilPhase.Update, token);

    public static Task PostUpdate(CancellationToken token = default) => TaskUtilCtrl.AddTask(TaskUtilPhase.PostUpdate, token);

    public static Task RoutineStage(CancellationToken token = default) => TaskUtilCtrl.AddTask(TaskUtilPhase.Routine, token);

    public static Task PreLateTick(CancellationToken token = default) => TaskUtilCtrl.AddTask(TaskUtilPhase.PreLateTick, token);

    public static Task LateTick(CancellationToken token = default) => TaskUtilCtrl.AddTask(TaskUtilPhase.LateTick, token);

    public static Task PostLateTick(CancellationToken token = default) => TaskUtilCtrl.AddTask(TaskUtilPhase.PostLateTick, token);

    public static Task EndOfFrame(CancellationToken token = default) => TaskUtilCtrl.AddTask(TaskUtilPhase.EndOfFrame, token);

    /// <summary>Ends after so many seconds of unscaled frame time.</summary>
    public static Task Delay(float seconds, CancellationToken token = default) => Delay(seconds, ignoreTimeScale: true, token);

    public static Task Delay(float seconds, bool ignoreTimeScale, CancellationToken token = default) =>
        TaskUtilCtrl.AddDelayTask(seconds, ignoreTimeScale, token);

    /// <summary>Resumes inside the post-late phase, and does so normally even when the token is cancelled meanwhile.</summary>
    public static SimpleTask WaitLateTick(CancellationToken token = default)
    {
        token.ThrowIfCancellationRequested();
        return new(PostLateTick(token));
    }

    /// <summary>Logs the exception unless it is a cancellation. Despite its name it never throws.</summary>
    public static void ThrowIfNotCanceled(Exception? exception)
    {
        while (exception is TargetInvocationException wrapper)
            exception = wrapper.InnerException;

        if (exception is not (null or OperationCanceledException))
            Guarded.Call(exception, static failure => EngineLog.Exception(failure));
    }
}

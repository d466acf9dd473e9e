using System.Collections;

namespace Lumwick.Orvu.Stories;

// Sub-app code binds these members by the names that they have always had.

/// <summary>The run state of one routine task: its sequence, its manager and its two flags.</summary>
public sealed class TaskState
{
    // Each start begins a new generation; a driver of an older one ends at its next resumption without a step.
    private int _generation;

    internal TaskState(IEnumerator coro, RoutineManage singleton) => (Coro, Singleton) = (coro, singleton);

    /// <summary>The resettable sequence; its reset asks the factory for a fresh inner sequence.</summary>
    public IEnumerator Coro { get; }

    public RoutineTask coTask { get; internal set; } = null!;

    /// <summary>The manager whose scheduler drives the task, fixed at creation.</summary>
    public RoutineManage Singleton { get; }

    public bool running { get; private set; }

    public bool paused { get; private set; }

    public bool Running => running;

    public bool Paused => paused;

    public void Stop() => running = false;

    public void Pause() => paused = true;

    public void Unpause() => paused = false;

    public void Reset() => Coro.Reset();

    /// <summary>Starts the run; with <paramref name="isUpdate"/> it restarts it from a fresh sequence, unpaused.</summary>
    public void Start(bool isUpdate)
    {
        if (!Singleton.IsLive)
        {
            EngineLog.Error($"The routine task \"{coTask.taskName}\" cannot start: its manager has been destroyed.");
            running = false;
            return;
        }

        if (isUpdate)
        {
            running = false;
            Reset();
            (running, paused) = (true, false);
        }
        else if (running)
        {
            return;
        }
        else
        {
            running = true;
        }

        Singleton.RunningCo!.Add(coTask);
        Singleton.StartRoutine(CallWrapper(++_generation));
    }

    /// <summary>Stops every routine of the manager, the drivers of all its tasks among them.</summary>
    public void DestoryCorun()
    {
        Singleton.StopAllRoutines();
        EngineLog.Error("协程为空，终止运行");
    }

    /// <summary>The driver of one start. Its lead-in frame puts the sequence's first step in the frame after the start.</summary>
    public IEnumerator CallWrapper(int generation)
    {
        yield return null;
        if (Singleton.RunningCo is not { Count: > 0 })
        {
            DestoryCorun();
            yield break;
        }

        while (running && generation == _generation)
        {
            if (paused)
            {
                yield return null;
                continue;
            }

            if (!Coro.MoveNext())
            {
                running = false;
                break;
            }

            yield return Coro.Current;
        }

        Singleton.RemoveCo(coTask);
    }
}

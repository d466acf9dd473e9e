using System.Collections;

namespace Lumwick.Zorv;

/// <summary>Examines one phase among the frame callbacks and one among the late callbacks.</summary>
internal abstract class TaskUtilMan(TaskUtilPhase framePhase, TaskUtilPhase latePhase) : SceneBehaviour
{
    protected override void OnFrame() => TaskUtilCtrl.UpdateTask(framePhase);

    protected override void OnLateFrame() => TaskUtilCtrl.UpdateTask(latePhase);
}

[ExecutionOrder(short.MinValue)]
internal sealed class TaskUtilPreMan() : TaskUtilMan(TaskUtilPhase.PreUpdate, TaskUtilPhase.PreLateTick);

internal sealed class TaskUtilBasicMan() : TaskUtilMan(TaskUtilPhase.Update, TaskUtilPhase.LateTick);

[ExecutionOrder(short.MaxValue)]
internal sealed class TaskUtilPostMan() : TaskUtilMan(TaskUtilPhase.PostUpdate, TaskUtilPhase.PostLateTick);

/// <summary>Examines the two phases that only routines can reach.</summary>
internal sealed class TaskUtilRoutineMan : SceneBehaviour
{
    protected override void OnEnabled()
    {
        StartRoutine(Examine(TaskUtilPhase.Routine, null));
        StartRoutine(Examine(TaskUtilPhase.EndOfFrame, Wait.EndOfFrame));
    }

    protected override void OnDisabled() => StopAllRoutines();

    private static IEnumerator Examine(TaskUtilPhase phase, Wait? wait)
    {
        while (true)
        {
            yield return wait;
            TaskUtilCtrl.UpdateTask(phase);
        }
    }
}

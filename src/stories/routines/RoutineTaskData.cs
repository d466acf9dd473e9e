using System.Collections.ObjectModel;

namespace Lumwick.Orvu.Stories;

/// <summary>A registry of tasks by name that has been retired; its operations only say so.</summary>
public static class RoutineTaskData
{
    private const string Retired = "该方法已弃用";

    /// <summary>Never filled.</summary>
    public static IReadOnlyDictionary<string, List<RoutineTask>> RoutineTaskDic { get; } =
        ReadOnlyDictionary<string, List<RoutineTask>>.Empty;

    public static void SetRoutineTask(string name, RoutineTask task) => EngineLog.Error(Retired);

    public static RoutineTask? GetRoutineTask(SceneBehaviour behaviour, string name)
    {
        EngineLog.Error(Retired);
        return null;
    }

    public static List<RoutineTask>? GetRoutineTaskList(SceneBehaviour behaviour, string name)
    {
        EngineLog.Error(Retired);
        return null;
    }
}

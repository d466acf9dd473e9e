namespace Lumwick.Orvu.Stories;

/// <summary>The live single-scene routine managers.</summary>
public static class SingleSceneRoutineData
{
    static SingleSceneRoutineData() => Engine.Stopped += Release;

    /// <summary>None until a manager is first needed.</summary>
    public static List<SingleSceneRoutineManage>? Live { get; internal set; }

    public static void Release()
    {
        Live?.Clear();
        Live = null;
    }
}

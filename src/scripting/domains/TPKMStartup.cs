namespace ScriptRuntime.Kelpmoor;

/// <summary>Starts the script framework, and holds the roots of its time. The roots are null until <see cref="Run"/>.</summary>
public static class TPKMStartup
{
    static TPKMStartup() => Engine.Stopped += () => (RootSceneNode, RootTime, RootRoutine) = (null, null, null);

    public static IStartupOptionsLoader StartupOptionsLoader { get; } = new EmptyStartupOptionsLoader();

    public static SceneNode? RootSceneNode { get; private set; }

    public static TPKMTime? RootTime { get; private set; }

    public static TPKMRoutine? RootRoutine { get; private set; }

    /// <summary>Only the first call counts.</summary>
    public static void Run()
    {
        if (RootSceneNode is not null)
            return;

        RootSceneNode = new SceneNode("{TPKM Root}").KeepAcrossScenes();
        RootTime = RootSceneNode.AddComponent<TPKMTimeInstruct>().Target;
        RootRoutine = RootTime.GetRoutineManager();
        SWorld.Initialize();
    }
}

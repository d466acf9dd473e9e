namespace Lumwick.Orvu;

/// <summary>
/// Brings the app from the engine's first call to the launch: runs the steps, waits for the first scene, launches.
/// </summary>
public static class AppStartupSystem
{
    private const string AlreadyStarted = "No Need To Startup Again";

    static AppStartupSystem() => Engine.Stopped += () =>
    {
        Unhook();
        (State, StartupContext, Provider) = (StateValue.NotStarted, new(null), null);
    };

    /// <summary>How far start-up has come.</summary>
    public enum StateValue
    {
        NotStarted,
        Starting,
        Started,
    }

    public static StateValue State { get; private set; }

    /// <summary>Completes once the app has launched. Before start-up begins it is a placeholder that never completes.</summary>
    public static AppStartupContext StartupContext { get; private set; } = new(null);

    internal static Type? Provider { get; private set; }

    /// <summary>Makes the next <see cref="Engine.Boot"/> start the app.</summary>
    /// <param name="provider">The app's type with a static <c>ILaunchProcedure? GetLauncher(AppStartupster)</c>.</param>
    public static void Install(Type provider)
    {
        Provider = provider;
        Unhook();
        Engine.BeforeFirstScene += OnBeforeSceneLoad;
        Engine.AfterFirstScene += OnAfterSceneLoad;
    }

    public static void OnBeforeSceneLoad()
    {
        if (State == StateValue.NotStarted)
            RunStepsAsync().Forget();
        else
            EngineLog.Error(AlreadyStarted);
    }

    public static void OnAfterSceneLoad()
    {
        if (State != StateValue.Started)
            LaunchAfterStepsAsync().Forget();
        else
            EngineLog.Error(AlreadyStarted);
    }

    private static void Unhook()
    {
        Engine.BeforeFirstScene -= OnBeforeSceneLoad;
        Engine.AfterFirstScene -= OnAfterSceneLoad;
    }

    private static async Task RunStepsAsync()
    {
        EngineLog.Info("[StartAsync] AppStartupSystem.Run");
        State = StateValue.Starting;
        var startupster = new AppStartupster();
        StartupContext = new(startupster);
        await startupster.StartAsync();
        await startupster.RunAsync();
        StartupContext.HalfwayFinish();
    }

    private static async Task LaunchAfterStepsAsync()
    {
        while (!StartupContext.HalfwayFinished)
            await Task.Yield();

        State = StateValue.Started;
        StartupContext.Complete();
    }
}

using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Brings the framework's global state up at app start, and clears it when a sub-app's code unloads.</summary>
public static class CobaltMartenStartup
{
    private const string AppDomainName = "app";

    static CobaltMartenStartup() => Engine.Stopped += () => Scenes.ActiveChanged -= ActiveSceneChanged;

    public static async Task Initialize()
    {
        Bootload();
        await DoStartup();
        await EndStartup();
    }

    /// <summary>Installs the stock blackboard loaders and reference solver.</summary>
    public static void Bootload()
    {
        VariablesConfig.SetLongTermBBLoader(new DefaultLongTermBlackboardLoader());
        VariablesConfig.SetSceneBBLoader(new SceneBlackboardLoader());
        VariablesConfig.RegisterBBRefSolver(new BlackboardGUIRefSolver());
    }

    /// <summary>Makes a new app domain the current one and loads its long-term blackboard.</summary>
    public static Task DoStartup()
    {
        var domain = new BlackboardDomain(AppDomainName);
        BlackboardDomain.SetDomain(domain);
        return domain.Initialize();
    }

    /// <summary>Gives the current domain the blackboard of the active scene, now and at every change.</summary>
    public static Task EndStartup()
    {
        Scenes.ActiveChanged -= ActiveSceneChanged;
        Scenes.ActiveChanged += ActiveSceneChanged;
        var domain = BlackboardDomain.Current ?? throw new InvalidOperationException("There is no current blackboard domain.");
        return domain.SwitchSceneBlackboard(Scenes.Active);
    }

    public static void ActiveSceneChanged(SceneHandle oldScene, SceneHandle newScene) =>
        BlackboardDomain.Current?.SwitchSceneBlackboard(newScene).Forget();

    /// <summary>Drops the current domain, both registries and dead listeners. No domain exists until code sets one.</summary>
    public static void CleanupOnDomainUnload()
    {
        EngineLog.Info("CobaltMartenStartup.CleanupOnDomainUnload");
        BlackboardDomain.SetDomain(null);
        BlackboardMaster.Cleanup();
        LogicUnitMaster.Cleanup();
        SignalBus.Purge();
    }

    /// <summary>Also undoes the start-up and destroys the host nodes.</summary>
    public static void Cleanup()
    {
        EngineLog.Info("CobaltMartenStartup.Cleanup");
        Scenes.ActiveChanged -= ActiveSceneChanged;
        CleanupOnDomainUnload();
        VariablesConfig.Cleanup();
        Util.Cleanup();
    }
}

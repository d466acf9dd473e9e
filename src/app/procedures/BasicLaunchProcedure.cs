using CobaltMarten;
using Lumwick.Orvu.Assets;
using Lumwick.Orvu.CocosApplets;
using Lumwick.Orvu.SimWorld;
using Lumwick.Platform.UI;
using ScriptRuntime;
using ScriptRuntime.Kelpmoor;

namespace App.Main;

/// <summary>The start-up steps that every launch procedure shares, with two places for a procedure's own.</summary>
public abstract class BasicLaunchProcedure : ILaunchProcedure
{
    private const float MinLoadingSeconds = 0.25f;

    public abstract string? ProjectCode { get; }

    public void BuildStartup(AppStartupster startupster)
    {
        BeforeBuild(startupster);
        Build(startupster);
        AfterBuild(startupster);
    }

    public abstract void Launch();

    /// <summary>Adds the steps that run once the services, the registry of sub-apps and the script engine stand.</summary>
    protected abstract void Build(AppStartupster startupster);

    /// <summary>Adds the steps that run last.</summary>
    protected virtual void BeforeLaunch(AppStartupster startupster)
    {
    }

    /// <summary>Adds the step that tells the sub-app system how this procedure loads sub-apps and answers them.</summary>
    private protected static void AddSubAppSystemStep(
        AppStartupster steps, ISubAppLoader loader, ISubAppResPreloader preloader, Func<ISubAppCastingHandler> castingHandler)
    {
        steps.AddSection(Install, "SubAppSystem Startup");

        void Install()
        {
            SubAppSystem.SubAppLoader = loader;
            SubAppSystem.SubAppResPreloader = preloader;
            SubAppSystem.Manager = new BundleSubAppManager();
            SubAppSystem.SubAppCastingHandler = castingHandler();
        }
    }

    /// <summary>Runs the main sub-app's resident code, which may bring its own loading animation.</summary>
    private protected static async Task LoadDaemonAsync()
    {
        await DaemonAssembly.TryLoadAssembly();
        InitializeCrossLoading();
    }

    private protected static void InitializeCrossLoading() => CrossLoadingManager.Initialize(new DefaultLoadingAnimation());

    /// <summary>Gives up a switch that has not ended, so that a debug button can start another.</summary>
    private protected static void AbortSwitch()
    {
        if (PendingSwitch.Session is { } session)
            session.Dispose();
    }

    private static void BeforeBuild(AppStartupster steps)
    {
        steps.AddSection(new JQVLauncher());
        steps.AddSection(RegisterResources, "Custom JQV Bootstrapper Registeration");
        steps.AddSection(NativeLaunchManager.Initialize, "NativeLaunchManager.Initialize");
        steps.AddSection(new CheatPanelStarter());
        steps.AddSection(new ProductGlobal());
        steps.AddSection(PrepareSceneSwitching, "Custom JQV Initialization");
        steps.AddSection(() => Sys.Perf.Evaluate(), "Perf.Evaluate");
        steps.AddSection(StartRegistryAsync, "SubAppMan.Initialize");
        steps.AddSection(AppGlobal.Initialize, "AppGlobal.Initialize");
        steps.AddSection(StartScriptEngineAsync, "ScriptEngine Initialize");
        steps.AddSection(StartScriptFramework, "TPKM Startup");
    }

    private void AfterBuild(AppStartupster steps)
    {
        AfterEachDomain(ContentLoader.TearDown);
        TPKMDomain.RegisterAotCleanupAction(ForgetJsonTypes);

        steps.AddSection(() => _ = Font.Default, "TextRenderer Initialization");
        steps.AddSection(() => OrvuCaching.Intiailize(new DefaultCacheItemFactory()), "OrvuCaching.Initialize");
        steps.AddSection(() => BackgroundJobs.Initialize(TierSettings.FullFrameRate), "BackgroundJobs.Initialize");
        steps.AddSection(StartStoreDelivery, "GoogleAssetDelivery.Init");
        steps.AddSection(CocosAppletsMan.Setup, "CocosAppletsMan.Setup");
        steps.AddSection(AddLoadingTimers, "LoadingDebuggerMiddleware.Init");
        steps.AddSection(AddWelcomeMiddlewares, "AutoWelcome.Init");
        steps.AddSection(TierSettings.Apply, "QualitySettings");
        steps.AddSection(PluginInitilizer.Instance.Init, "PluginInitilizer");
        steps.AddSection(StartDownloadQueue, "SubAppSuperDownloadMan.Initialize");
        steps.AddSection(AddStageHandlers, "SubAppSystem Add StageHandlers");
        steps.AddSection(StartBehaviourAsync, "CobaltMartenStartup.Initialize");
        steps.AddSection(() => AfterEachDomain(BinaryPackCleaner.Cleanup), "BinaryPackCleaner.Cleanup");
        steps.AddSection(AppGlobal.Startup, "AppGlobal.Startup");
        steps.AddSection(AutoTest.Startup, "AutoTest.Startup");
        BeforeLaunch(steps);
        steps.AddSection(() => Log.Info($"ORVU VERSION: {AppGlobal.FullVersion}"), "Print Orvu Version");
    }

    private static void RegisterResources()
    {
        Bootstrapper.AddBootstrapper(nameof(Res), new AssetKitBootstrapper());
        AssetKitTelemetry.SetReporter(new AppMainAssetKitTelemetryReporter());
    }

    private static void PrepareSceneSwitching()
    {
        Scene.DefaultSwitchSceneAnimation = new DefaultLoadingAnimation();
        Scene.DefaultMinLoadingSceneStayTime = MinLoadingSeconds;
        Scene.SetInstance(new AppSceneLoader());
        Scene.AddDefaultMiddleware(new SwitchSceneGCMiddleware());
    }

    private static async Task StartRegistryAsync()
    {
        SubAppMan.SetInstance(new AppMainSubAppFileLoadingService());
        SubAppMan.AddCheckerFactoryMethod(() => new AppMainSubAppInstallUpdateChecker());
        SubAppIntegrityChecker.SetInstance(new SubAppIntegrityCheckProvider());
        await SubAppMan.Initialize();
        if (!Sys.Info.IsPreviewMode)
            await MainSubAppCtrl.Initialize();

        SubAppDataService.SetInstance(new BundleSubAppDataServiceV2());
    }

    private static Task StartScriptEngineAsync() =>
        ScriptEngineMaster.StartEngine(new HotUpdateRuntimeScriptEngine(new AppMainAppDomainLocator()), alsoSetDefault: true);

    private static void StartScriptFramework()
    {
        TPKMStartup.Run();
        AfterEachDomain(Tweens.KillAll);
    }

    private static void StartStoreDelivery()
    {
        if (Sys.Info.IsPreviewMode)
            return;

        GoogleAssetDelivery.Initialize();
        GoogleAssetDeliveryModule.AddModule(new GoogleAssetDeliveryModuleSubApp());
        GoogleAssetDeliveryModule.AddModule(new GoogleAssetDeliveryModuleCocosApplet());
    }

    private static void StartDownloadQueue()
    {
        var queue = new SubAppSuperDownloadProvider { ConcurrentDownloadNumber = TierSettings.IsLowTier ? 1 : 2 };
        queue.AddDownloadableMiddleware(new BasicDownloadableMiddleware());
        SubAppSuperDownloadMan.Current = queue;
        SubAppSuperDownloadMan.Factory = new ModularSuperDownloaderFactory();
    }

    private static void AddLoadingTimers() =>
        Scene.AddDefaultMiddlewares([new SystemStat.LoadingEnterMiddleware(), new SystemStat.LoadingLeaveMiddleware()]);

    private static void AddWelcomeMiddlewares() =>
        Scene.AddDefaultMiddlewares([new AutoWelcomeEnterMiddleware(), new AutoWelcomeLeaveMiddleware()]);

    private static void AddStageHandlers()
    {
        SubAppSystem.AddGlobalStageHandler(new SetupRenderPipelineHandler());
        SubAppSystem.AddGlobalStageHandler(new SubAppStartingStageHandler());
        SubAppSystem.AddGlobalStageHandler(new SubAppDestroyingStageHandler());
        SubAppSystem.AddGlobalStageHandler(new SubAppDestroyedStageHandler());
    }

    private static async Task StartBehaviourAsync()
    {
        AfterEachDomain(CobaltMartenStartup.CleanupOnDomainUnload);
        await CobaltMartenStartup.Initialize();
    }

    private static void AfterEachDomain(Action cleanUp) => TPKMDomain.RegisterAotCleanupAction(_ => cleanUp());

    private static void ForgetJsonTypes(TPKMDomain domain)
    {
        if (domain.DomainShell is HotUpdateRuntimeDomainShell shell)
            LWJsonSerializer.CheckRemoveCachedTypes(type => type.Assembly == shell.Assembly);
    }
}

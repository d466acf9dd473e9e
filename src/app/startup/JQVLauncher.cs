namespace App.Main;

/// <summary>Registers the standard services. Each starts when its facade is first used.</summary>
public sealed class JQVLauncher : IAppStartup
{
    public string Name => "JQVBootstrapStarter";

    public void Execute()
    {
        Bootstrapper.AddBootstrapper(nameof(Log), new JQV.Impl.Logging.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Save), new JQV.Impl.Saving.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Cheat), new JQV.Impl.Cheats.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Sys), new SysInfoBootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Cast), new JQV.Impl.Casting.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(DL), new JQV.Impl.Downloads.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Scene), new JQV.Impl.Switching.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Aud), new JQV.Impl.Audio.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Request), new JQV.Impl.Requests.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(TempData), new JQV.Impl.TemporaryData.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(FiDi), new JQV.Impl.Files.Bootstrapper());
        EaseEvaluatorManager.Add(new AppEaseEvaluator());
    }
}

/// <summary>Installs the three providers behind <see cref="Sys"/>.</summary>
public sealed class SysInfoBootstrapper : IBootstrapper
{
    public void Execute()
    {
        JQV.Impl.Info.SubModuleInit.Execute();
        JQV.Impl.Misc.SubModuleInit.Execute();
        JQV.Impl.Perf.SubModuleInit.Execute();
    }
}

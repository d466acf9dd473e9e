/*
 * Drives application startup on the test host and checks the order of its steps, the state it
 * reports and what it logs. Boot installs a provider type and then boots a first scene; the
 * provider's GetLauncher asks for the procedure registered under a null code, whose BuildStartup
 * queues the steps and whose Launch follows them. The log handler test boots no scene and writes
 * to the engine log directly.
 */
using Lumwick.Zorv;
using Lumwick.Zorv.Tests;

namespace Lumwick.Orvu.Tests;

public class StartupTests : HostedTest
{
    [Fact]
    public void Steps_run_in_order_past_failures_and_the_launch_follows()
    {
        // Provider launches with a null code, so the second procedure must be chosen; the first
        // notes "wrong" from both callbacks to expose any use of it.
        LaunchProcedure.Register(new Procedure("", _ => Calls.Add("wrong"), Note("wrong")));
        LaunchProcedure.Register(new Procedure(null, Build, Note("launch")));

        Boot(typeof(Provider));
        var waits = Task.WhenAll(NoteWhenStarted("a"), NoteWhenStarted("b"));
        Assert.Equal(AppStartupSystem.StateValue.Starting, AppStartupSystem.State);
        // The slow step needs 0.5 seconds, two turns of 0.25, and that is also the whole total
        // logged below; the other steps take no host time.
        Host.Run(waits, delta: 0.25);

        AssertCalls("last added launch a b");
        Assert.Equal(AppStartupSystem.StateValue.Started, AppStartupSystem.State);
        Assert.IsType<IOException>(Assert.Single(Host.Failures).Exception);
        Assert.Contains($"步骤 {typeof(SlowStep).FullName} 消耗了: 0.500秒; 详细报告如下：\nall well", Logged);
        Assert.Contains("步骤 failing 消耗了: 0.000秒", Logged);
        Assert.Contains("AppStartup处理完毕！总计消耗了：0.500秒！", Logged);

        void Build(AppStartupster steps)
        {
            steps.AddSection(() => Task.FromException(new IOException()), "failing");
            // A section added while the steps run goes to the end of the queue, after "last", yet
            // still before the launch.
            steps.AddSection(() => steps.AddSection(Note("added"), "added"), "adding");
            steps.AddSection(new SlowStep());
            steps.AddSection(Note("last"), "last");
        }

        async Task NoteWhenStarted(string name)
        {
            await AppStartupSystem.StartupContext;
            Calls.Add(name);
        }
    }

    [Theory]
    [InlineData(typeof(Provider), "无法获取启动器实例，初始化失败")]
    [InlineData(typeof(object), "AppLaunchProcedure中无法找到方法GetLauncher")]
    public void Without_a_procedure_nothing_launches(Type provider, string message)
    {
        Boot(provider);
        Host.Step(3);

        Assert.Equal(message, Assert.Single(Host.Failures).Exception?.Message);
        Assert.False(AppStartupSystem.StartupContext.HalfwayFinished);
    }

    [Fact]
    public void The_log_handler_promotes_script_errors_and_can_silence_the_log()
    {
        AppLogHandler.Initialize();
        Host.ClearLog();

        // An error with the script prefix is logged as an exception while a warning keeps its
        // type; the exception sent after Enabled is false leaves no entry.
        EngineLog.Error($"{AppLogHandler.ScriptRuntimePrefix} broken");
        EngineLog.Warning($"{AppLogHandler.ScriptRuntimePrefix} odd");
        AppLogHandler.Enabled = false;
        EngineLog.Exception(new IOException());

        Assert.Equal([LogType.Exception, LogType.Warning], Host.Log.Select(entry => entry.Type));
    }

    private static void Boot(Type provider)
    {
        AppStartupSystem.Install(provider);
        Engine.Boot(new SceneSource("first", _ => []));
    }

    private static class Provider
    {
        public static ILaunchProcedure? GetLauncher(AppStartupster app) => LaunchProcedure.Launch(null, app);
    }

    private sealed record Procedure(string? ProjectCode, Action<AppStartupster> Build, Action OnLaunch) : ILaunchProcedure
    {
        public void BuildStartup(AppStartupster startupster) => Build(startupster);

        public void Launch() => OnLaunch();
    }

    private sealed class SlowStep : IAsyncAppStartup, IReportableStartup
    {
        public string Name => "slow";

        public Task ExecuteAsync() => TaskUtil.Delay(0.5f);

        public string GetReport() => "all well";
    }
}

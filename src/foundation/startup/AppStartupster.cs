using System.Globalization;
using System.Reflection;

namespace Lumwick.Orvu;

/// <summary>
/// Runs the start-up steps one after another and times each. A step that fails is logged and the next one runs.
/// </summary>
public sealed class AppStartupster
{
    private readonly Queue<Step> _steps = [];
    private ILaunchProcedure? _procedure;

    public static void ReportLog(string text) => EngineLog.Info(text);

    public void AddSection(IAppStartup? appStartup)
    {
        if (appStartup is not null)
            _steps.Enqueue(new(appStartup.Name, AsAsync(appStartup.Execute), appStartup));
    }

    public void AddSection(IAsyncAppStartup? asyncAppStartup)
    {
        if (asyncAppStartup is not null)
            _steps.Enqueue(new(asyncAppStartup.Name, asyncAppStartup.ExecuteAsync, asyncAppStartup));
    }

    public void AddSection(Action? section, string name) => AddSection(section is null ? null : AsAsync(section), name);

    public void AddSection(Func<Task>? section, string name)
    {
        if (section is not null)
            _steps.Enqueue(new(name, section, null));
    }

    /// <summary>Has the app's provider choose a launch procedure, which fills the list of steps.</summary>
    internal Task StartAsync()
    {
        AppLogHandler.Initialize();
        CultureInfo.CurrentCulture = CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        _procedure = GetLaunchProcedure() ?? throw new NullReferenceException("无法获取启动器实例，初始化失败");
        ReportLog($"当前启动器全称:{_procedure.GetType().FullName}");
        return Task.CompletedTask;
    }

    /// <summary>Steps that a running step adds are run too, after those already listed.</summary>
    internal async Task RunAsync()
    {
        ReportLog("AppStartup开始运行！");
        var total = 0f;
        while (_steps.TryDequeue(out var step))
            total += await TimeAsync(step);

        ReportLog($"AppStartup处理完毕！总计消耗了：{total:F3}秒！");
    }

    internal void Launch() => _procedure?.Launch();

    private static Func<Task> AsAsync(Action section) => () =>
    {
        section();
        return Task.CompletedTask;
    };

    private static async Task<float> TimeAsync(Step step)
    {
        var start = Time.Clock.GetTimestamp();
        ReportLog($"[AppStartupster.RunAsync] invoke Execute: {step.Name}");
        try
        {
            await step.Execute();
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
        }

        var seconds = (float)Time.Clock.GetElapsedTime(start).TotalSeconds;
        var report = step.Source is IReportableStartup reportable ? $"; 详细报告如下：\n{reportable.GetReport()}" : "";
        ReportLog($"步骤 {step.Source?.GetType().FullName ?? step.Name} 消耗了: {seconds:F3}秒{report}");
        return seconds;
    }

    private ILaunchProcedure? GetLaunchProcedure()
    {
        var provider = AppStartupSystem.Provider ?? throw new NullReferenceException("无法找到类：App.Main.AppLaunchProcedure");
        var getLauncher = provider.GetMethod("GetLauncher", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new NullReferenceException("AppLaunchProcedure中无法找到方法GetLauncher");
        return (ILaunchProcedure?)getLauncher.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [this], null);
    }

    /// <summary><paramref name="Source"/> is the object that the step was given as; a plain function has none.</summary>
    private sealed record Step(string Name, Func<Task> Execute, object? Source);
}

using System.Reflection;

namespace ScriptRuntime.Kelpmoor;

/// <summary>The app's own code domain, which is loaded during the launch and never unloaded.</summary>
public static class DaemonAssembly
{
    public const string DomainName = "_daemon";

    static DaemonAssembly() => Engine.Stopped += () => Current = null;

    public static IDomainShell? Current { get; private set; }

    /// <summary>Loads the domain, if the app has one, and runs its start-up entry.</summary>
    public static async Task TryLoadAssembly()
    {
        if (await ScriptEngineMaster.LoadDomainAsync(DomainName) is not { } domain)
            return;

        Current = domain;
        if (domain.GetType("DaemonStartup") is not { } entry)
        {
            Log.Error("Daemon程序集缺少DaemonStartup类，无法初始化！");
            return;
        }

        if (entry.ReflectedType.GetMethod("Run", BindingFlags.Static | BindingFlags.NonPublic) is not { } run)
        {
            Log.Error("Daemon程序集的DaemonStartup类缺少Run方法，无法初始化！");
            return;
        }

        entry.Invoke(run, null, null);
        Log.Info("DaemonAssembly加载完毕");
    }
}

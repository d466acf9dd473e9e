using System.Reflection;
using System.Runtime.Loader;

namespace ScriptRuntime;

/// <summary>Gives each domain a collectible load context of its own, which shares all other assemblies with the app.</summary>
internal static class HotUpdateRuntime
{
    /// <summary>How long a domain's last frames and pending tasks get to let go of it before it counts as leaked.</summary>
    public const float GraceSeconds = 5;

    // A context goes in stages, each of which needs a collection and its finalizers.
    private const int MaxCollections = 10;

    public static (AssemblyLoadContext Context, Assembly Assembly) Load(byte[] code)
    {
        var context = new AssemblyLoadContext("Script domain", isCollectible: true);
        try
        {
            using var stream = new MemoryStream(code, writable: false);
            return (context, context.LoadFromStream(stream));
        }
        catch
        {
            context.Unload();
            throw;
        }
    }

    public static void Unload(AssemblyLoadContext context, string? assemblyName, bool validate)
    {
        Engine.ReleaseCode(context);
        context.Unload();
        if (validate)
            ReportIfLeaked(new WeakReference(context, trackResurrection: true), assemblyName).Forget();
    }

    private static async Task ReportIfLeaked(WeakReference context, string? assemblyName)
    {
        await TaskUtil.Delay(GraceSeconds, ignoreTimeScale: true);
        for (var i = 0; i < MaxCollections && context.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        if (!context.IsAlive)
            return;

        EngineLog.Exception(new InvalidOperationException(
            $"[{nameof(HotUpdateRuntime)}] Something still refers to {assemblyName}: look for a static event, a timer, a task "
            + "or a persistent node that its clean-up left behind."));
        EngineLog.Error($"无法卸载Assembly: {assemblyName}");
    }
}

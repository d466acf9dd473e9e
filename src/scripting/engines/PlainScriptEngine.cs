using ScriptRuntime.Kelpmoor;

namespace ScriptRuntime;

/// <summary>A development engine that serves one sub-app and the daemon from assemblies already in the process.</summary>
public sealed class PlainScriptEngine(string subAppId) : IScriptEngine
{
    private readonly string _subAppId = subAppId ?? throw new ArgumentNullException(nameof(subAppId));

    public Task Startup()
    {
        Log.Info($"{nameof(PlainScriptEngine)} started");
        return Task.CompletedTask;
    }

    public async Task<IDomainShell?> LoadDomain(string domainName)
    {
        if (AssemblyNameOf(domainName, _subAppId) is not { } assemblyName)
        {
            Log.Error($"{nameof(PlainScriptEngine)} cannot load the domain \"{domainName}\".");
            return null;
        }

        Log.Info($"即将读取asm: {assemblyName}");
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            Log.Info($"{assembly.FullName}");

        var domain = FindLoaded(assemblyName);
        if (domain is not null)
            Log.Info($"{domain.Assembly.FullName}");

        return domain;
    }

    public async Task UnloadDomain(IDomainShell domain)
    {
        if (domain is not PlainDomainShell shell)
            throw new InvalidOperationException(OrvuScriptEngine.CannotUnload(this, domain));

        shell.Dispose();
    }

    internal static string? AssemblyNameOf(string domainName, string servedSubAppId) => domainName switch
    {
        _ when domainName == servedSubAppId => "_Hotfix",
        DaemonAssembly.DomainName => "_Daemon",
        _ => null,
    };

    internal static PlainDomainShell? FindLoaded(string assemblyName) =>
        Array.Find(AppDomain.CurrentDomain.GetAssemblies(), assembly => assembly.GetName().Name == assemblyName) is { } found
            ? new(found)
            : null;
}

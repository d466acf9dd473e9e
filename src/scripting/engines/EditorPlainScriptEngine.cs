using System.Reflection;

namespace ScriptRuntime;

/// <summary>
/// A development engine that finds the default sub-app and the daemon in the process, and loads other sub-apps from files, with
/// their symbols and for good.
/// </summary>
public sealed class EditorPlainScriptEngine(string defaultSubAppId, IAppDomainLocator locator) : OrvuScriptEngine(locator)
{
    public override Task Startup()
    {
        Log.Info($"{nameof(EditorPlainScriptEngine)} started");
        return Task.CompletedTask;
    }

    public override async Task<IDomainShell?> LoadDomain(string domainName) =>
        PlainScriptEngine.AssemblyNameOf(domainName, defaultSubAppId) is { } assemblyName
            ? PlainScriptEngine.FindLoaded(assemblyName)
            : await base.LoadDomain(domainName);

    public override async Task<IDomainShell?> LoadDomainByPath(string? dllPath, string? pdbPath)
    {
        if (string.IsNullOrEmpty(dllPath))
            return null;

        var code = await FiDi.ReadAllBytesAsync(dllPath);
        var symbols = string.IsNullOrEmpty(pdbPath) ? null : await FiDi.ReadAllBytesAsync(pdbPath);
        return new PlainDomainShell(Assembly.Load(code, symbols));
    }

    public override Task UnloadDomain(IDomainShell domain) => domain is PlainDomainShell
        ? Task.CompletedTask
        : Task.FromException(new NotSupportedException(CannotUnload(this, domain)));
}

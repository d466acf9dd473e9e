namespace ScriptRuntime;

/// <summary>The base of engines that load domains from the files that a locator finds.</summary>
public abstract class OrvuScriptEngine(IAppDomainLocator locator) : IScriptEngine
{
    public abstract Task Startup();

    public virtual async Task<IDomainShell?> LoadDomain(string domainName)
    {
        var (dllPath, pdbPath) = locator.IsAsync ? await locator.LocateAsync(domainName) : locator.Locate(domainName);
        return await LoadDomainByPath(dllPath, pdbPath);
    }

    public abstract Task<IDomainShell?> LoadDomainByPath(string? dllPath, string? pdbPath);

    public abstract Task UnloadDomain(IDomainShell domain);

    internal static string CannotUnload(IScriptEngine engine, IDomainShell? domain) =>
        $"{engine.GetType().Name} cannot unload a domain of type {domain?.GetType().FullName ?? "null"}.";
}

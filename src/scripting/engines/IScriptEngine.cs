namespace ScriptRuntime;

/// <summary>Loads and unloads code domains: the code of a sub-app, or of the daemon.</summary>
public interface IScriptEngine
{
    Task Startup();

    /// <summary>Gives null when this engine cannot load that domain.</summary>
    Task<IDomainShell?> LoadDomain(string domainName);

    Task UnloadDomain(IDomainShell domain);
}

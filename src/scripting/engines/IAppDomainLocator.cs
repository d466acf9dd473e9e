namespace ScriptRuntime;

/// <summary>Finds the code file and the symbol file of a domain. Either may be missing.</summary>
public interface IAppDomainLocator
{
    /// <summary>Whether to ask <see cref="LocateAsync"/> rather than <see cref="Locate"/>.</summary>
    bool IsAsync { get; }

    (string? DllPath, string? PdbPath) Locate(string codeName);

    Task<(string? DllPath, string? PdbPath)> LocateAsync(string codeName);
}

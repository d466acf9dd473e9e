namespace ScriptRuntime;

/// <summary>Finds the code file and the symbol file of a domain. Either may be missing.</summary>
public interface IAppDomainLocator
{
    /// <summary>Whether to ask <see cref="LocateAsync"/> rather than <see cref="Locate"/>.</summary>
    bool IsAsync { get; }

    (string? DllPath, string? PdbPath) Locate(string codeName);

    Task<(string? DllPath, string? PdbPath)> LocateAsync(string codeName);
}

/// <summary>Finds a domain's files at once.</summary>
public abstract class AppDomainLocator : IAppDomainLocator
{
    public bool IsAsync => false;

    public abstract (string? DllPath, string? PdbPath) Locate(string codeName);

    public Task<(string? DllPath, string? PdbPath)> LocateAsync(string codeName) => throw OtherHalf.Call(this, nameof(Locate));
}

/// <summary>Finds a domain's files with a task.</summary>
public abstract class AsyncAppDomainLocator : IAppDomainLocator
{
    public bool IsAsync => true;

    public (string? DllPath, string? PdbPath) Locate(string codeName) => throw OtherHalf.Call(this, nameof(LocateAsync));

    public abstract Task<(string? DllPath, string? PdbPath)> LocateAsync(string codeName);
}

using ScriptRuntime.Kelpmoor;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Where a sub-app is to start, and what its code is told.</summary>
public class SubAppLaunchArgs
{
    /// <summary>The key of the entry to start at; blank for the first.</summary>
    public string? EntryResKey { get; set; }

    /// <summary>Starts in the scene that is active now.</summary>
    public bool NoSceneSwitching { get; set; }

    /// <summary>Carried for the caller; the system does not read it.</summary>
    public string? ResourceRoot { get; set; }

    public SubAppEntryData[]? Entries { get; set; }

    /// <summary>Handed to the start-up entry of the sub-app's code.</summary>
    public Dictionary<string, LWJsonObject>? Options { get; set; }
}

/// <summary>One element of "entries.json": a scene at which the sub-app can start.</summary>
public class SubAppEntryData
{
    public string? label;
    public string? resKey;
}

/// <summary>Gives a code domain the launch options, whatever its name.</summary>
public sealed class SubAppStartupOptionsLoader(Dictionary<string, LWJsonObject>? startupOptions) : IStartupOptionsLoader
{
    public object? Load(string codeName) => startupOptions;
}

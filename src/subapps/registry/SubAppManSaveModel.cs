namespace Lumwick.Orvu.SubAppSys;

/// <summary>What the registry keeps between runs.</summary>
public sealed class SubAppManSaveModel
{
    /// <summary>For each sub-app id, the local time at which it was last played.</summary>
    public Dictionary<string, DateTime>? lastPlayed = [];
}

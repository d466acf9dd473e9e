namespace Lumwick.Orvu.SimWorld;

/// <summary>What a sub-app adds to the world when it sets it up.</summary>
public class SetupOptions
{
    public IEnumerable<string>? CustomTimeZoneNames { get; set; }

    public IEnumerable<string>? CustomEntityStates { get; set; }

    public IEnumerable<string>? CustomLogicRegionNames { get; set; }

    public bool PurgeInMemoryDatabaseOnTearDown { get; set; }
}

/// <summary>Drives the two phases of the world's set-up.</summary>
public interface ISimworldStarter
{
    SetupOptions? SetupOptions { get; }

    void PreSetup(SetupOptions? options);

    void OnSetup(SetupOptions? options);
}

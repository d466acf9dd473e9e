namespace Lumwick.Orvu.SimWorld;

/// <summary>The names of the world's clocks. Custom ones last until the world is torn down.</summary>
public static class TimeZoneNames
{
    /// <summary>Carries the play; a sub-app may pause or slow it.</summary>
    public const string Game = nameof(Game);

    /// <summary>Keeps running, for bookkeeping such as backups.</summary>
    public const string RealWorld = nameof(RealWorld);

    private static readonly NameList Zones = new(Game, RealWorld);

    public static IReadOnlyList<string> AvailableNames => Zones.Names;

    public static void ResetToDefaults() => Zones.Reset();

    public static void AddCustomName(string name) => Zones.Add(name);

    public static void AddCustomNames(IEnumerable<string> names) => Zones.AddRange(names);

    public static string FixErrorName(string? stateValue, string defaultValue) => Zones.KnownOr(stateValue, defaultValue);
}

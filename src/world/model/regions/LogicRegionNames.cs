namespace Lumwick.Orvu.SimWorld;

/// <summary>The region names that can be preset on an entity. Unlike zones and states, they survive a tear-down.</summary>
public static class LogicRegionNames
{
    public const string Default = nameof(Default);

    private static readonly NameList Regions = new(Default);

    public static IReadOnlyList<string> AvailableNames => Regions.Names;

    public static void ResetToDefaults() => Regions.Reset();

    public static void AddCustomName(string name) => Regions.Add(name);

    public static void AddCustomNames(IEnumerable<string> names) => Regions.AddRange(names);

    public static string FixErrorName(string? stateValue, string defaultValue) => Regions.KnownOr(stateValue, defaultValue);
}

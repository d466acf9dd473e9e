namespace Lumwick.Platform;

/// <summary>Where the application's files are. The host sets these before the engine boots.</summary>
public static class Paths
{
    private static string? _persistent;
    private static string? _temporary;

    static Paths() => Engine.Stopped += () => Package = "";

    /// <summary>The folder for what must survive: saves and installed sub-apps.</summary>
    public static string Persistent => _persistent ?? throw NoDataFolder();

    /// <summary>The folder for what can be fetched again.</summary>
    public static string Temporary => _temporary ?? throw NoDataFolder();

    /// <summary>The full path of the application's package, a zip file.</summary>
    public static string Package { get; set; } = "";

    /// <summary>The URL of the assets inside <see cref="Package"/>.</summary>
    public static string Packaged => $"jar:file://{Package}!/assets";

    public static void UseDataFolder(string folder)
    {
        _persistent = Directory.CreateDirectory(Path.Combine(folder, "files")).FullName;
        _temporary = Directory.CreateDirectory(Path.Combine(folder, "cache")).FullName;
        Preferences.Open(Path.Combine(Path.GetFullPath(folder), "preferences.json"));
    }

    private static InvalidOperationException NoDataFolder() => new("No host has chosen a data folder yet.");
}

namespace Lumwick.Orvu.Assets;

/// <summary>Finds a sub-app's record, and makes one when there is none and <paramref name="createIfNull"/> is set.</summary>
public delegate ISubAppFiles? SubAppLookup(string subAppId, bool createIfNull);

/// <summary>The way from asset loading to the sub-app registry, which installs itself here.</summary>
public static class SubAppFiles
{
    static SubAppFiles() => Engine.Stopped += () => Lookup = null;

    public static SubAppLookup? Lookup { get; set; }

    internal static ISubAppFiles? FindInstalled(string subAppId, bool createIfNull) =>
        Lookup?.Invoke(subAppId, createIfNull) is { Exists: true } files ? files : null;
}

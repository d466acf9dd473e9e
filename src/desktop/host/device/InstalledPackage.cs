namespace Orvu.Desktop;

/// <summary>The application's package as the host has installed it.</summary>
public static class InstalledPackage
{
    private const string PackTimePreference = "host.packTime";
    private const string CopiesFolder = "_cached";

    /// <summary>When the package was written, in milliseconds since 1970; -1 without one.</summary>
    internal static long PackTime =>
        File.Exists(Paths.Package) ? new DateTimeOffset(File.GetLastWriteTimeUtc(Paths.Package)).ToUnixTimeMilliseconds() : -1;

    /// <summary>Makes a file the package, and opens its built-in resources. The data folder is set before.</summary>
    public static void Use(FileInfo package)
    {
        if (!package.Exists)
            throw new FileNotFoundException($"There is no package {package.FullName}; ./run packs one, and --package names one.");

        Paths.Package = package.FullName;
        BuiltInResources.Store = PackagedBuiltIns.Open(package.FullName);
        if (Preferences.GetString(PackTimePreference) == $"{PackTime}")
            return;

        DropCopies();
        Preferences.SetString(PackTimePreference, $"{PackTime}");
    }

    /// <summary>
    /// The app keeps what it has copied out of a package until a version rises, but authors repack without that.
    /// </summary>
    private static void DropCopies()
    {
        var subApps = Path.Combine(Paths.Persistent, "subapp");
        var owners = (Directory.Exists(subApps) ? Directory.GetDirectories(subApps) : [])
            .Append(Path.Combine(Paths.Persistent, "app-launch"));
        foreach (var copies in owners.Select(owner => Path.Combine(owner, CopiesFolder)).Where(Directory.Exists))
            Directory.Delete(copies, recursive: true);
    }
}

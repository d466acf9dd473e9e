namespace Lumwick.Platform;

/// <summary>Checks once that the decoding libraries are there and of the versions whose layout the decoder knows.</summary>
internal static class AvCheck
{
    private static readonly Lazy<string?> Problem = new(() =>
    {
        var problem = Find(
        [
            new(AvLibraries.UtilLibrary, AvLibraries.UtilVersion, 57),
            new(AvLibraries.CodecLibrary, AvLibraries.CodecVersion, 59),
            new(AvLibraries.FormatLibrary, AvLibraries.FormatVersion, 59),
            new(AvLibraries.ScaleLibrary, AvLibraries.ScaleVersion, 6),
            new(AvLibraries.ResampleLibrary, AvLibraries.ResampleVersion, 4),
        ]);
        if (problem is null)
            AvLibraries.SetLogLevel(AvLibraries.LogQuiet);

        return problem;
    });

    /// <summary>Why the libraries cannot be used, or null when they can.</summary>
    public static string? Failure => Problem.Value;

    /// <summary>The first library that is missing or of another major version, described; null when all are fine.</summary>
    internal static string? Find(ReadOnlySpan<Library> libraries)
    {
        foreach (var (name, version, major) in libraries)
        {
            try
            {
                // The major version stands in the top half of the number.
                var found = version() >> 16;
                if (found != major)
                    return $"The video library {name} is of major version {found}; the player needs {major}.";
            }
            catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"The video library {name} cannot be loaded: {missing.Message}";
            }
        }

        return null;
    }

    internal readonly record struct Library(string Name, Func<uint> Version, uint Major);
}

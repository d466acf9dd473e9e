namespace Lumwick.Platform;

/// <summary>Checks once that the decoding libraries are there and of the versions whose layout the decoder knows.</summary>
internal static class AvCheck
{
    private static readonly Lazy<string?> Problem = new(Find);

    /// <summary>Why the libraries cannot be used, or null when they can.</summary>
    public static string? Failure => Problem.Value;

    private static string? Find()
    {
        (string Library, Func<uint> Version, uint Major)[] libraries =
        [
            (AvLibraries.UtilLibrary, AvLibraries.UtilVersion, 57),
            (AvLibraries.CodecLibrary, AvLibraries.CodecVersion, 59),
            (AvLibraries.FormatLibrary, AvLibraries.FormatVersion, 59),
            (AvLibraries.ScaleLibrary, AvLibraries.ScaleVersion, 6),
            (AvLibraries.ResampleLibrary, AvLibraries.ResampleVersion, 4),
        ];

        foreach (var (library, version, major) in libraries)
        {
            try
            {
                var found = version() >> 16;
                if (found != major)
                    return $"The video library {library} is of major version {found}; the player needs {major}.";
            }
            catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"The video library {library} cannot be loaded: {missing.Message}";
            }
        }

        AvLibraries.SetLogLevel(AvLibraries.LogQuiet);
        return null;
    }
}

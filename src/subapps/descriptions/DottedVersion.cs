namespace Lumwick.Orvu.SubAppSys;

/// <summary>Versions of two to four numbers, in which a number that is not written is lower than 0.</summary>
internal static class DottedVersion
{
    public const string None = "0.0.0";

    /// <returns>-1, 0 or 1.</returns>
    /// <exception cref="FormatException">One of the two is no such version.</exception>
    public static int Compare(string? a, string? b) => Math.Sign(Parse(a).CompareTo(Parse(b)));

    public static Version Parse(string? text) =>
        Version.TryParse(text, out var version) ? version : throw new FormatException($"\"{text}\" is not a dotted version.");

    extension(SubAppManagementData data)
    {
        public string InstalledVersion => data.VersionInfo?.Version ?? None;
    }
}

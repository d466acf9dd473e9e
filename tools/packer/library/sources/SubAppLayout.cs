namespace Orvu.Packer;

/// <summary>What the packer does with a source file.</summary>
internal enum SourceRole
{
    /// <summary>Loaded, checked and put into a bundle.</summary>
    Asset,

    /// <summary>Kept as a file of its own, which a catalog lists.</summary>
    Static,

    /// <summary>Copied to the root of the sub-app's folder.</summary>
    Settings,

    Description,
    Code,
    DaemonCode,
}

/// <summary>The names that mean something in a sub-app's source folder.</summary>
internal static class SubAppLayout
{
    public const string DescriptionFile = "subapp.json";
    public const string CodeFolder = "code";
    public const string DaemonFolder = "daemon";
    public const string LanguagesFolder = "languages";
    public const string SegmentsFolder = "segments";
    public const string VideoFolder = "video";
    public const string StaticFolder = "static";

    public static SourceRole RoleOf(string path) => path.Split('/') switch
    {
        [DescriptionFile] => SourceRole.Description,
        [var name] when name == "sa-libs.json" || name.Split('.') is ["launchOptions", .., "json"] => SourceRole.Settings,
        [CodeFolder, _, ..] => SourceRole.Code,
        [DaemonFolder, _, ..] => SourceRole.DaemonCode,
        _ when ContentPart.Split(path).Inner.Split('/') is [VideoFolder or StaticFolder, _, ..] => SourceRole.Static,
        _ => SourceRole.Asset,
    };
}

using System.Text.RegularExpressions;
using Lumwick.Orvu;

namespace Orvu.Packer;

/// <summary>Resources that are installed together: those of one language, one segment, both, or neither.</summary>
internal sealed partial record ContentPart(string? Language, string? Segment)
{
    private const string DefaultName = "default";

    private static readonly List<string> Languages = AppLanguages.ToList(lower: true);

    public static ContentPart Default { get; } = new(null, null);

    /// <summary>Names the part in hash maps and downloads.</summary>
    public string Key => Segment is null ? Variant : $"{Variant}[s${Segment}]";

    /// <summary>Where its files go in the sub-app's folder.</summary>
    public string Folder => (Language, Segment) switch
    {
        (_, null) => LanguageFolder,
        (null, _) => $"{SubAppLayout.SegmentsFolder}/{Segment}",
        _ => $"{LanguageFolder}/{SubAppLayout.SegmentsFolder}/{AddressPrefix}{Segment}",
    };

    public string BundlePath => $"{Folder}/{Variant}{ContentCatalog.BundleExtension}";

    /// <summary>Where the video lookup expects the films of a part that is no segment.</summary>
    public string VideoFolder => $"{(Language is null ? "" : $"{LanguageFolder}/")}{SubAppLayout.VideoFolder}/{Variant}";

    /// <summary>What the "$" of a resource key stands for.</summary>
    public string AddressPrefix => Language is null ? "" : $"{Language}_";

    private string Variant => Language ?? DefaultName;

    private string LanguageFolder => Language switch
    {
        null or "en" => "res",
        "zht" => "res#lang_zh",
        _ => $"res#lang_{Language}",
    };

    public static ContentPart Of(string sourcePath) => Split(sourcePath).Part;

    /// <summary>The source path, with a language's folder turned into its prefix.</summary>
    public static string AddressOf(string sourcePath)
    {
        var (part, rest) = Split(sourcePath);
        return part.AddressPrefix + (part.Segment is null ? rest : $"{SubAppLayout.SegmentsFolder}/{part.Segment}/{rest}");
    }

    /// <summary>The part of a source file, and its path inside that part's source folder.</summary>
    public static (ContentPart Part, string Inner) Split(string sourcePath)
    {
        var rest = sourcePath;
        var language = TakeName(SubAppLayout.LanguagesFolder, ref rest);
        var segment = TakeName(SubAppLayout.SegmentsFolder, ref rest);
        if (language is not null && !Languages.Contains(language))
            throw new PackException($"{sourcePath}: \"{language}\" is none of {string.Join(", ", Languages)}.");

        // The installed-sub-app manager asks for a segment's catalog in lower case.
        if (segment is not null && !SegmentName().IsMatch(segment))
            throw new PackException($"{sourcePath}: Name a segment with lower-case letters, digits, \"_\", \"-\" and \".\".");

        // A segment's name is the id of its catalog.
        if (segment == ContentCatalog.MainId)
            throw new PackException($"{sourcePath}: A segment named \"{segment}\" would be taken for the main catalog.");

        return (new(language, segment), rest);
    }

    /// <summary>Whether the other part is installed wherever this one is.</summary>
    public bool CanUse(ContentPart other) =>
        (other.Language is null || other.Language == Language) && (other.Segment is null || other.Segment == Segment);

    private static string? TakeName(string folder, ref string path)
    {
        if (path.Split('/', 3) is not [var first, var name, var rest] || first != folder)
            return null;

        path = rest;
        return name;
    }

    [GeneratedRegex(@"^[a-z0-9_.-]+\z")]
    private static partial Regex SegmentName();
}

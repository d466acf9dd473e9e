namespace Lumwick.Orvu.SubAppSys;

public static partial class SubAppManUtil
{
    /// <summary>What every segment identifier holds between its language and its name.</summary>
    internal const string SegmentMarker = "[s$";

    private const string SegmentSectionType = "s";
    private const string ResourceFolderName = "res";

    /// <summary>The codes of the app's languages. The first has bit 1 of a language mask, the second bit 2, and so on.</summary>
    public static readonly IReadOnlyList<string> allLanguages = AppLanguages.ToArray(lower: true);

    private static readonly Dictionary<string, int> LanguageBits =
        allLanguages.Index().ToDictionary(language => language.Item, language => language.Index + 1);

    /// <summary>A key of another form gives empty pieces.</summary>
    public static SegmentKeyInfo GetSegmentInfo(string? key) => SegmentKeyInfo.IsValidSegmentFormat(key) ? new(key!) : default;

    public static string BuildSegmentIdentifier(string segmentName, string? language = null) =>
        $"{(string.IsNullOrEmpty(language) ? PART_DEFAULT : language)}{SegmentMarker}{segmentName}]";

    /// <summary>The key's name if it is of the section type, "s" unless given; otherwise empty.</summary>
    public static ReadOnlySpan<char> GetSectionName(ReadOnlySpan<char> key, ReadOnlySpan<char> sectionType = default)
    {
        var wanted = sectionType.IsEmpty ? SegmentSectionType : sectionType;
        var matches = SegmentKeyInfo.IsValidSegmentFormat(key)
            && SegmentKeyInfo.GetPiece(key, SegmentKeyInfo.PieceType.SegmentType)
                .Equals(wanted, StringComparison.OrdinalIgnoreCase);
        return matches ? SegmentKeyInfo.GetPiece(key, SegmentKeyInfo.PieceType.SegmentName) : [];
    }

    public static bool MatchSectionName(ReadOnlySpan<char> key, ReadOnlySpan<char> sectionType, ReadOnlySpan<char> sectionName) =>
        GetSectionName(key, sectionType).Equals(sectionName, StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the segment has resources of its own for that language, or else for the device's.</summary>
    public static bool CheckSegmentSupportsLang(SubAppStructInfo? subAppStructInfo, string segmentName, string? language = null)
    {
        if (language == PART_DEFAULT)
            return false;

        ArgumentNullException.ThrowIfNull(subAppStructInfo);
        return subAppStructInfo.langSegmentMap is { } masks
            && masks.TryGetValue(segmentName, out var mask)
            && CheckSegmentSupportsLang(mask, language);
    }

    /// <inheritdoc cref="CheckSegmentSupportsLang(SubAppStructInfo?, string, string?)"/>
    public static bool CheckSegmentSupportsLang(int mask, string? language = null)
    {
        language ??= Sys.Info.Language;
        if (LanguageBits.TryGetValue(language, out var bit))
            return (mask & (1 << bit)) > 0;

        if (language != PART_DEFAULT)
            Logger.Error($"不支持的语言：{language}");

        return false;
    }

    /// <summary>The relative folder of a segment's language-neutral resources.</summary>
    /// <param name="key">A segment key or a bare segment name.</param>
    public static string GetSegmentSubDirectory(ReadOnlySpan<char> key) => $"{SEGMENTS_FOLDER_NAME}/{SegmentNameOf(key)}";

    /// <summary>The relative folder of a segment's resources in that language, or else in the device's.</summary>
    public static string GetSegmentSubDirectory(ReadOnlySpan<char> key, string? language)
    {
        var name = SegmentNameOf(key);
        language = string.IsNullOrEmpty(language) ? Sys.Info.Language : language;
        var root = language == "en" ? ResourceFolderName : LanguageResourceFolder(language);
        return $"{root}/{SEGMENTS_FOLDER_NAME}/{language}_{name}";
    }

    /// <summary>Tells a segment's key from that of any other part, without checking its form.</summary>
    internal static bool NamesSegment(ReadOnlySpan<char> key) => key.IndexOf('$') > 0;

    private static ReadOnlySpan<char> SegmentNameOf(ReadOnlySpan<char> key)
    {
        if (key.IsWhiteSpace())
            throw new ArgumentNullException(nameof(key));

        return SegmentKeyInfo.IsValidSegmentFormat(key)
            ? SegmentKeyInfo.GetPiece(key, SegmentKeyInfo.PieceType.SegmentName)
            : key;
    }

    private static string LanguageResourceFolder(string language) => $"res#lang_{(language == "zht" ? "zh" : language)}";
}

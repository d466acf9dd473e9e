using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

public partial class SubAppManagementData
{
    /// <summary>The number of checks now running. While there is one, refreshes wait, so that all see the same state.</summary>
    private ushort _accurateCheckFlag;

    /// <exception cref="NotSupportedException">The sub-app has a legacy layout; this holds for every check.</exception>
    public bool CheckIsInstalled(CheckAccuracy accuracy, SegmentsDownloadPolicy policy = SegmentsDownloadPolicy.None)
    {
        using var check = new RunningCheck(this, accuracy);
        if (IsAbsent(nameof(CheckIsInstalled)))
            return false;

        var structure = SupportedStructure(nameof(CheckIsInstalled));
        if (!structure.IsPartial && !HasHash(PART_DEFAULT, Id, PART_DEFAULT))
            return false;

        var language = Sys.Info.Language;
        var hasLanguagePart = structure.languages?.Contains(language) == true
            && structure.presetFileHashes?.ContainsKey(SubAppStructInfo.X2Prefix + language) == true;
        if (hasLanguagePart && structure.IsPartial && !IntegrityFileHashes.ContainsKey(language))
            return true;

        if (hasLanguagePart && !HasHash(language, Id, $"{language}语言"))
            return false;

        return Checkers.All(checker => checker.IsInstalled(policy, accuracy));
    }

    public bool CheckNeedsUpdate(CheckAccuracy accuracy, SegmentsDownloadPolicy policy = SegmentsDownloadPolicy.None)
    {
        using var check = new RunningCheck(this, accuracy);
        if (IsAbsent(nameof(CheckNeedsUpdate)))
            return false;

        SupportedStructure(nameof(CheckNeedsUpdate));
        return Checkers.Any(checker => checker.NeedsUpdate(policy, accuracy));
    }

    /// <summary>Whether the sub-app is installed, up to date and not being written.</summary>
    public bool CheckPlayable(CheckAccuracy accuracy, SegmentsDownloadPolicy policy = SegmentsDownloadPolicy.None)
    {
        using var check = new RunningCheck(this, accuracy);
        if (accuracy != CheckAccuracy.Low && HasUnsafeMark(WritableFolder, checkExpiration: true))
        {
            Logger.Info($"出现解压验证文件，子包{Id}暂时不可玩");
            return false;
        }

        return CheckIsInstalled(accuracy, policy) && !CheckNeedsUpdate(accuracy, policy);
    }

    /// <summary>One answer for each name. No segment is installed without the common one, if the sub-app has that.</summary>
    public bool[] CheckIsInstalled(IEnumerable<string> segmentNames, CheckAccuracy accuracy, bool alsoCheckBase = false)
    {
        string[] names = [.. segmentNames];
        using var check = new RunningCheck(this, accuracy);
        if (!CanCheck(nameof(CheckIsInstalled), names) || (alsoCheckBase && !CheckIsInstalled(accuracy)))
            return new bool[names.Length];

        var structure = SupportedStructure(nameof(CheckIsInstalled), names);
        if (!HasCommonSegment(structure, accuracy))
            return new bool[names.Length];

        return AskInstalled(names, [.. names.Select(name => SegmentHashExists(structure, name, Sys.Info.Language))], accuracy);
    }

    /// <summary>One answer for each name. All need an update when the common segment does.</summary>
    /// <param name="alsoCheckBase">Answers false while the sub-app itself needs an update, which must come first.</param>
    public bool[] CheckNeedsUpdate(IEnumerable<string> segmentNames, CheckAccuracy accuracy, bool alsoCheckBase = false)
    {
        string[] names = [.. segmentNames];
        using var check = new RunningCheck(this, accuracy);
        if (!CanCheck(nameof(CheckNeedsUpdate), names))
            return new bool[names.Length];

        if (alsoCheckBase && CheckNeedsUpdate(accuracy))
        {
            Logger.Info($"{Describe(nameof(CheckNeedsUpdate), names)} 子包版本过低，应当先升级子包才能下载片段");
            return new bool[names.Length];
        }

        SupportedStructure(nameof(CheckNeedsUpdate), names);
        return AskNeedsUpdate([NAME_COM_SEGMENT], accuracy)[0]
            ? Array.ConvertAll(names, _ => true)
            : AskNeedsUpdate(names, accuracy);
    }

    public bool[] CheckPlayable(IEnumerable<string> segmentNames, CheckAccuracy accuracy, bool alsoCheckBase = true)
    {
        string[] names = [.. segmentNames];
        using var check = new RunningCheck(this, accuracy);
        if (alsoCheckBase && !CheckPlayable(accuracy))
            return new bool[names.Length];

        var installed = CheckIsInstalled(names, accuracy);
        return [.. installed.Zip(CheckNeedsUpdate(names, accuracy), (present, old) => present && !old)];
    }

    public bool CheckPlayableAll(IEnumerable<string> segmentNames, CheckAccuracy accuracy, bool alsoCheckBase)
    {
        using var check = new RunningCheck(this, accuracy);
        return (!alsoCheckBase || CheckPlayable(accuracy))
            && segmentNames.All(name => CheckIsInstalled(name, accuracy) && !CheckNeedsUpdate(name, accuracy));
    }

    private bool IsAbsent(string check)
    {
        if (!Exists)
            Logger.Info($"{Describe(check)} 子包不存在。");

        return !Exists;
    }

    private bool CanCheck(string check, string[] segmentNames)
    {
        if (IsAbsent(check))
            return false;

        if (segmentNames.Any(name => name is null))
            throw new ArgumentNullException(nameof(segmentNames), "查询的片段名称中包含null");

        return true;
    }

    private SubAppStructInfo SupportedStructure(string check, string[]? segmentNames = null) => StructInfo is { IsLegacy: false }
        ? StructInfo
        : throw new NotSupportedException($"{Describe(check, segmentNames)} 旧版子包结构不支持判定");

    private string Describe(string check, string[]? segmentNames = null) =>
        segmentNames is null ? $"{check}({Id})" : $"{check}({Id}, {LWJson.Serialize(segmentNames)})";

    private bool HasHash(string partKey, string subject, string partName)
    {
        var found = IntegrityFileHashes.ContainsKey(partKey);
        if (!found)
            Logger.Info($"CheckIsInstalled({subject}) {partName}校验码不存在");

        return found;
    }

    private bool SegmentHashExists(SubAppStructInfo structure, string segment, string? language)
    {
        if (structure.IsEmbeddedResource(segment))
            return true;

        var subject = $"{Id}, {segment}";
        if (!HasHash(BuildSegmentIdentifier(segment), subject, "片段"))
            return false;

        return string.IsNullOrEmpty(language)
            || !CheckSegmentSupportsLang(structure, segment, language)
            || HasHash(BuildSegmentIdentifier(segment, language), subject, $"{language}语言");
    }

    private bool HasCommonSegment(SubAppStructInfo structure, CheckAccuracy accuracy)
    {
        var required = structure.GetFile2Hashes(BuildSegmentIdentifier(NAME_COM_SEGMENT)) is (not "", not "");
        return !required
            || (SegmentHashExists(structure, NAME_COM_SEGMENT, null) && AskInstalled([NAME_COM_SEGMENT], [true], accuracy)[0]);
    }

    private bool[] AskInstalled(string[] names, bool[] result, CheckAccuracy accuracy)
    {
        foreach (var checker in Checkers)
            checker.IsInstalled(names, result, accuracy);

        return result;
    }

    private bool[] AskNeedsUpdate(string[] names, CheckAccuracy accuracy)
    {
        var result = new bool[names.Length];
        foreach (var checker in Checkers)
            checker.NeedsUpdate(names, result, accuracy);

        return result;
    }

    private readonly ref struct RunningCheck
    {
        private readonly SubAppManagementData _data;

        public RunningCheck(SubAppManagementData data, CheckAccuracy accuracy)
        {
            if (accuracy == CheckAccuracy.High)
                data.RefreshInfo();

            _data = data;
            _data._accurateCheckFlag++;
        }

        public void Dispose() => _data._accurateCheckFlag--;
    }
}

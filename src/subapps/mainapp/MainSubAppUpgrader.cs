namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// Downloads the main sub-app into a staging folder, whose integrity file is written last and so marks it complete.
/// </summary>
public class MainSubAppUpgrader : SubAppMainPartDownloader
{
    private readonly Dictionary<string, string> _integrityHashes = [];

    public MainSubAppUpgrader(SubAppManagementData data, BundleSubAppDataModel.SubAppModel dataModel, string targetDir)
        : base(data.Id, includeAllSegments: false, lang: null) =>
        (ManagementData, Model, TargetDirectory) = (data, dataModel, targetDir);

    public override string TargetDirectory { get; }

    protected override async Task WriteIntegrityFiles(CancellationToken token)
    {
        await base.WriteIntegrityFiles(token);
        SubAppManUtil.SaveIntegrityHashData(_integrityHashes, TargetDirectory);
        FiDi.Delete(Path.Combine(TargetDirectory, SubAppDataHelper.CACHE_FILE_NAME));
    }

    /// <summary>The running sub-app keeps its hashes. An update that was staged earlier stops counting as complete.</summary>
    protected override void RemoveIntegrityForKey(KeyFilePair kfp) =>
        FiDi.Delete(Path.Combine(TargetDirectory, SubAppManUtil.FILE_NAME_INTEGRITY));

    protected override void SaveIntegrityForKey(KeyFilePair kfp) => _integrityHashes[kfp.key] = kfp.hash;
}

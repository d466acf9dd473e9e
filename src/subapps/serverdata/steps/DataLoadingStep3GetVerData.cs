namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// Tells the updater of the newest main sub-app, and lists in its place the version that fits the installed one.
/// </summary>
public sealed class DataLoadingStep3GetVerData : IDataLoadingStep
{
    /// <summary>Set even when the step fails.</summary>
    public object? SuccessStateObject { get; private set; }

    public async Task<bool> Run(object? lastStepStateObject, Log.ILogger logger, CancellationToken token)
    {
        var list = lastStepStateObject as BundleSubAppDataModel ?? throw new NotSupportedException(nameof(lastStepStateObject));
        SuccessStateObject = list;
        if (list.Find(SubAppDataHelper.GetServerSubAppId(SubAppMan.DefaultSubAppId)) is not { } latest)
            return true;

        MainSubAppCtrl.LatestData = latest;
        logger.Info($"默认子包最新的版本号:{latest.VersionCode}");
        if (ContentServerRequests.TargetVersion == latest.VersionCode)
            return true;

        logger.Info($"开始获取默认子包目标版本号数据:{ContentServerRequests.TargetVersion}");
        if (await ContentServerRequests.GetTargetVersion(latest.Guid, token) is not { packageData: not null } reply)
        {
            logger.Exception(ContentServerRequests.Unreadable<VersionedBundleSubAppResponseData>());
            return false;
        }

        var fitting = list.SubApps[Array.IndexOf(list.SubApps, latest)] = reply.ToDataModel();
        logger.Info($"默认子包的数据版本数据被覆写为：{fitting.VersionCode}");
        return true;
    }
}

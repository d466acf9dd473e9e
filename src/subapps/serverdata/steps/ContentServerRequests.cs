namespace Lumwick.Orvu.SubAppSys;

/// <summary>The three questions to the content server. An answer that is no record gives null; a failure is raised.</summary>
internal static class ContentServerRequests
{
    private const float TimeoutSeconds = 15f;
    private const int BuildsInASeries = 10;

    /// <summary>The first version of the series that the installed main sub-app belongs to: 2.3.10 for 2.3.17.</summary>
    public static string TargetVersion
    {
        get
        {
            var installed = DottedVersion.Parse(SubAppMan.DefaultSubAppData.InstalledVersion);
            return $"{installed.Major}.{installed.Minor}.{Math.Max(installed.Build, 0) / BuildsInASeries * BuildsInASeries}";
        }
    }

    public static Task<BundleSubAppResponseData?> GetList(CancellationToken token) =>
        Get<BundleSubAppResponseData>("GetVantrelSubPackageDataList", AppQuery(), token);

    /// <summary>Bounds a list of sub-apps, or of segments, before it is converted.</summary>
    public static void Trim(LWJsonObject? reply)
    {
        ServedListLimits.Trim(reply, nameof(BundleSubAppResponseData.subPackageData), ServedListLimits.MaxSubApps);
        ServedListLimits.Trim(
            reply, nameof(BundleSegmentFilesResponseDataV2.subPackageAncillaryFileData), ServedListLimits.MaxSegments);
    }

    public static Task<BundleSegmentFilesResponseData?> GetSegments(
        BundleSubAppResponseData.SubPackageData record, CancellationToken token)
    {
        var query = new Dictionary<string, string>
        {
            ["subPackageID"] = record.subPackageID ?? "",
            ["SubPackageFileDataID"] = record.subPackageFileInfo?.subPackageFileDataID ?? "",
        };
        return Get<BundleSegmentFilesResponseData>("GetVantrelAncillaryFileList", query, token);
    }

    public static Task<VersionedBundleSubAppResponseData?> GetTargetVersion(string? guid, CancellationToken token)
    {
        var query = AppQuery();
        query["SubPackageID"] = guid ?? "";
        query["PackageVerCode"] = TargetVersion;
        return Get<VersionedBundleSubAppResponseData>("GetVantrelSubPackageVerData", query, token);
    }

    public static InvalidCastException Unreadable<T>() => new($"无法将服务器的数据转为{typeof(T).Name}");

    private static Dictionary<string, string> AppQuery() => new()
    {
        ["PackageCode"] = SubAppDataHelper.GetAppId(),
        ["DimensionID"] = "2",
        ["GeEngine3DVerCode"] = TargetVersion,
        ["ResourceTypeCode"] = SubAppDataHelper.GetFidelityString(upperCase: true),
        ["Lang"] = Sys.Info.Language,
    };

    private static async Task<T?> Get<T>(string endpoint, Dictionary<string, string> query, CancellationToken token)
        where T : class
    {
        var url = AppUtil.UrlCombine(SubAppDataHelper.GetServerUrl(), "VantrelPackage", endpoint);
        var reply = await Request.LWServerGetAsync(url, token, query, timeout: TimeoutSeconds);
        if (reply.Exception is { } failure)
            throw failure;

        if (reply.Result is not { IsDictionary: true } record)
            return null;

        Trim(record);
        return record.To<T>();
    }
}

using static Lumwick.Orvu.SubAppSys.BundleSubAppResponseData;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>The content server's record of one version of one sub-app, segments included.</summary>
public class VersionedBundleSubAppResponseData
{
    public string[]? picDomainList;
    public FileDomainUrl[]? fileDomainList;
    public SubPackageData? packageData;

    /// <inheritdoc cref="BundleSubAppResponseData.ToDataModel"/>
    public BundleSubAppDataModel.SubAppModel ToDataModel() =>
        packageData?.Resolve(picDomainList, MirrorTable(fileDomainList))
        ?? throw new InvalidDataException($"The reply has no {nameof(packageData)}.");
}

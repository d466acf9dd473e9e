using static Lumwick.Orvu.SubAppSys.BundleSubAppResponseData;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>A sub-app's segment list as a document on the mirrors. Its paths are relative to those of the sub-app list.</summary>
public class BundleSegmentFilesResponseDataV2
{
    public string? dataID;
    public int ancillaryFileCount;
    public SegmentFileData[]? subPackageAncillaryFileData;
}

/// <summary>A sub-app's segment list as the content server answers it.</summary>
public class BundleSegmentFilesResponseData : BundleSegmentFilesResponseDataV2
{
    public FileDomainUrl[]? fileDomainList;
    public string? ancillaryFileMd5Value;
}

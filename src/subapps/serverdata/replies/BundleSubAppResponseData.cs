using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// The content server's list of sub-apps. The names of the fields are its JSON keys; a missing list counts as empty.
/// </summary>
public class BundleSubAppResponseData
{
    public string? packageID;
    public string? packageName;
    public SubPackageData[]? subPackageData = [];

    /// <summary>The base addresses of pictures. Only the first is used.</summary>
    public string[]? picDomainList = [];

    public FileDomainUrl[]? fileDomainList = [];

    /// <summary>Puts each mirror's base address before its path, in place, and leaves out the paths of unknown mirrors.</summary>
    public static FileUrl[] UpdateFileUrlData(FileUrl[]? fileUrls, Dictionary<int, string?> domainsDict)
    {
        var known = Array.FindAll(fileUrls ?? [], url => url is not null && domainsDict.ContainsKey(url.cloudID));
        foreach (var url in known)
            url.fileUrl = domainsDict[url.cloudID] + url.fileUrl;

        return known.Length == fileUrls?.Length ? fileUrls : known;
    }

    /// <summary>Completes the addresses in place, so call it only once. A null in a list counts as absent.</summary>
    public BundleSubAppDataModel ToDataModel()
    {
        var mirrors = MirrorTable(fileDomainList);
        var records = (subPackageData ?? []).OfType<SubPackageData>()
            .Where(record => record.packageIdent is not { Length: > ServedListLimits.MaxIdLength })
            .Take(ServedListLimits.MaxSubApps);
        return new() { SubApps = [.. records.Select(record => record.Resolve(picDomainList, mirrors))] };
    }

    internal static Dictionary<int, string?> MirrorTable(FileDomainUrl[]? domains)
    {
        var table = new Dictionary<int, string?>();
        foreach (var domain in (domains ?? []).OfType<FileDomainUrl>())
            table[domain.cloudID] = domain.domainPathUrl;

        return table;
    }

    /// <summary>A mirror. Paths follow its base address with no separator added.</summary>
    public class FileDomainUrl
    {
        public int cloudID;
        public string? domainPathUrl;
    }

    /// <summary>A file's path on one mirror; after the conversion, its whole address.</summary>
    public class FileUrl
    {
        public int cloudID;
        public string fileUrl = "";
    }

    /// <summary>What the server says of any archive.</summary>
    public abstract class ArchiveData
    {
        public string? fileMD5;
        public long fileSize;
        public FileUrl[]? fileUrlData = [];
    }

    /// <summary>A sub-app's version, its main resources and code, and where its structure and its segment list are.</summary>
    public class SubPackageFileData : ArchiveData
    {
        public string? dataID;
        public string? subPackageFileDataID;
        public string? subPackageVerCode;

        /// <summary>The lowest version of the main sub-app that can run it.</summary>
        public string? minGEVerCode;

        public string? codeFileMD5;
        public long codeFileSize;
        public FileUrl[]? codeFileUrlData = [];
        public FileUrl[]? configFileData = [];
        public int ancillaryFileCount;

        /// <summary>The digest of the segment list; empty when there is none to fetch.</summary>
        public string? ancillaryFileMd5Value;

        public FileUrl[]? ancillaryFileData = [];
    }

    public class LangFileData : ArchiveData
    {
        public string lang = "";
    }

    public class SegmentFileData : ArchiveData
    {
        /// <summary>The segment key.</summary>
        public string ancillaryCode = "";
    }

    public class SubPackageExtraData
    {
        public string? configID;
        public string? funData;
    }

    /// <summary>One sub-app.</summary>
    public class SubPackageData
    {
        public string? subPackageID;
        public string packageIdent = "";

        /// <summary>The entry scene.</summary>
        public string? packageScence;

        public string? name;
        public string? coverUrl;

        /// <summary>Labels with commas between them.</summary>
        public string? clientTag;

        public SubPackageFileData? subPackageFileInfo;
        public LangFileData[]? subPackageLangFileData = [];
        public SegmentFileData[]? subPackageAncillaryFileData = [];
        public SubPackageExtraData? subPackageFunInfo;

        public SubAppModel ToSubAppModel()
        {
            var files = subPackageFileInfo ?? new();
            return new()
            {
                Guid = subPackageID,
                Id = packageIdent,
                Name = ServedListLimits.Shortened(name),
                Entry = packageScence,
                CoverImageUrl = coverUrl,
                VersionCode = VersionOf(files.subPackageVerCode),
                LowestMainVersion = VersionOf(files.minGEVerCode),
                DefaultResource = Resource(SubAppManUtil.PART_DEFAULT, files),
                CodeResource = Resource(SubAppManUtil.PART_CODE, files.codeFileMD5, files.codeFileSize, files.codeFileUrlData),
                StructFileUrls = Addresses(files.configFileData),
                LangResources = Array.ConvertAll(subPackageLangFileData ?? [], package => Resource(package.lang, package)),
                SegmentResources =
                    Array.ConvertAll(subPackageAncillaryFileData ?? [], piece => Resource(piece.ancillaryCode, piece)),
                Tags = clientTag?.Split(',', StringSplitOptions.RemoveEmptyEntries) ?? [],
                SegmentResMD5 = files.ancillaryFileMd5Value,
                ExtraData = subPackageFunInfo?.funData,
            };
        }

        internal SubAppModel Resolve(string[]? pictureHosts, Dictionary<int, string?> mirrors)
        {
            if (!string.IsNullOrEmpty(coverUrl) && pictureHosts is [var pictureHost, ..])
                coverUrl = pictureHost + coverUrl;

            var files = subPackageFileInfo ??= new();
            subPackageLangFileData = [.. (subPackageLangFileData ?? []).OfType<LangFileData>()];
            subPackageAncillaryFileData =
                [.. (subPackageAncillaryFileData ?? []).OfType<SegmentFileData>().Take(ServedListLimits.MaxSegments)];
            files.codeFileUrlData = UpdateFileUrlData(files.codeFileUrlData, mirrors);
            files.configFileData = UpdateFileUrlData(files.configFileData, mirrors);
            ArchiveData[] archives = [files, .. subPackageLangFileData, .. subPackageAncillaryFileData];
            foreach (var archive in archives)
                archive.fileUrlData = UpdateFileUrlData(archive.fileUrlData, mirrors);

            return ToSubAppModel();
        }

        private static string VersionOf(string? text) => string.IsNullOrWhiteSpace(text) ? DottedVersion.None : text;

        private static string[] Addresses(FileUrl[]? urls) => Array.ConvertAll(urls ?? [], url => url.fileUrl);

        private static KeyResourceModel Resource(string key, ArchiveData archive) =>
            Resource(key, archive.fileMD5, archive.fileSize, archive.fileUrlData);

        private static KeyResourceModel Resource(string key, string? hash, long size, FileUrl[]? urls) =>
            new() { Key = key, FileHash = hash, FileSize = size, DownloadUrls = Addresses(urls) };
    }
}

/*
 * Publishes one version of a sub-app as a folder of zip archives, single files and JSON documents.
 * Write drives it all: it withdraws the record, replaces the archives and documents, and stores a
 * new record that refers to them. WriteArchive and the private Write return the hashes, sizes and
 * addresses that go into these documents, so a file is written before the document that mentions
 * it.
 */
using System.Text;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Zorv;
using static Lumwick.Orvu.SubAppSys.BundleSubAppResponseData;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Orvu.Packer;

/// <summary>
/// The served folder of one version of a sub-app: its archives, its single files, and the documents that describe them.
/// </summary>
internal sealed class Release(string servedFolder, string serverId, string version)
{
    /// <summary>
    /// Publisher deletes the folders directly below this one by server id, so the id has to stay
    /// the next level of the address.
    /// </summary>
    public const string Shelf = "subapps";

    private const string RecordFile = "record.json";

    /// <summary>The sub-app's name by language code, from which the server answers a device in its language.</summary>
    private const string NamesFile = "names.json";

    private static readonly int[] Mirrors = [1, 2];

    /// <summary>
    /// Serves as the path below the served folder, as the start of each file's address and as the
    /// data id in the documents.
    /// </summary>
    private readonly string _address = $"{Shelf}/{serverId}/{version}";

    /// <summary>The sub-app as it is installed, from which damaged files are repaired.</summary>
    public string FilesFolder => Path.Combine(Folder, "files");

    /// <summary>
    /// The record is written last, so its presence means that a Write ran to its end.
    /// </summary>
    public bool IsListed => File.Exists(Path.Combine(Folder, RecordFile));

    private string Folder => Path.Combine(servedFolder, _address);

    /// <summary>
    /// The version's folder must exist, since deleting or listing files in a missing one throws.
    /// Publisher sees to that by packing into FilesFolder first.
    /// </summary>
    public void Write(PackedSubApp packed, byte[]? cover)
    {
        // The server lists a version by its record, so that goes first and comes back last.
        File.Delete(Path.Combine(Folder, RecordFile));
        // Removes archives of parts that the sub-app no longer has. The search stays at the top
        // level, so the installed files below are untouched.
        Array.ForEach(Directory.GetFiles(Folder, "*.zip"), File.Delete);
        Write("manifest.json", Json(ManifestOf(packed)));

        var description = packed.Description;
        if (description.Names.Count > 1)
            Write(NamesFile, Json(description.Names));
        else
            File.Delete(Path.Combine(Folder, NamesFile));

        // Splits the remaining parts into segments (true) and languages (false). A lookup gives an
        // empty sequence for a missing key, so a sub-app may lack either.
        var extras = packed.PartKeys.Except([PART_CODE, PART_DEFAULT]).ToLookup(key => SegmentKeyInfo.IsValidSegmentFormat(key));
        // The array is needed because the segments are read several times, and a lazy query would
        // write the archives again each time.
        var segments = extras[true].Select(key => WriteArchive(packed, key, new SegmentFileData { ancillaryCode = key })).ToArray();
        // The argument is evaluated before the call, so the cover, the main part and the language
        // archives are all on disk before the record appears.
        Write(RecordFile, Json(new SubPackageData
        {
            subPackageID = serverId,
            packageIdent = serverId,
            packageScence = description.Entries[0].ResKey,
            name = description.Name ?? description.Id,

            // Devices cache a picture by its address.
            coverUrl = cover is null ? "" : Write($"cover-{PackedSubApp.HashOf(cover)}.png", cover),
            clientTag = string.Join(',', description.Tags),
            subPackageFileInfo = WriteMainPart(packed, segments),
            subPackageLangFileData = [.. extras[false].Select(key => WriteArchive(packed, key, new LangFileData { lang = key }))],
            subPackageAncillaryFileData = segments,
        }));
    }

    private static byte[] Json(object value) => Encoding.UTF8.GetBytes(LWJson.Serialize(value));

    private static FileUrl[] OnMirrors(string path) =>
        Array.ConvertAll(Mirrors, mirror => new FileUrl { cloudID = mirror, fileUrl = path });

    /// <summary>
    /// Maps part key to file path to MD5. Files without a part key are left out, because PartKeys
    /// skips null.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> ManifestOf(PackedSubApp packed) => packed.PartKeys.ToDictionary(
        key => key,
        key => packed.Files
            .Where(file => file.PartKey == key)
            .ToDictionary(file => file.Path, file => PackedSubApp.HashOf(file.Bytes)));

    /// <summary>
    /// The code archive comes first, since its hash, size and addresses are copied into the default
    /// part's record. Single throws unless exactly one packed file is the structure file. Without
    /// segments the list is still written, but its hash is left empty.
    /// </summary>
    private SubPackageFileData WriteMainPart(PackedSubApp packed, SegmentFileData[] segments)
    {
        var code = WriteArchive(packed, PART_CODE, new SubPackageFileData());
        var structure = packed.Files.Single(file => file.Path == FILE_NAME_STRUCTURE);
        var segmentList = Json(new BundleSegmentFilesResponseDataV2
        {
            dataID = _address,
            ancillaryFileCount = segments.Length,
            subPackageAncillaryFileData = segments,
        });
        return WriteArchive(packed, PART_DEFAULT, new SubPackageFileData
        {
            dataID = _address,
            subPackageFileDataID = _address,
            subPackageVerCode = version,
            minGEVerCode = packed.Description.LowestMainVersion,
            codeFileMD5 = code.fileMD5,
            codeFileSize = code.fileSize,
            codeFileUrlData = code.fileUrlData,
            configFileData = OnMirrors(Write(FILE_NAME_STRUCTURE, structure.Bytes)),
            ancillaryFileCount = segments.Length,
            ancillaryFileMd5Value = segments is [] ? "" : PackedSubApp.HashOf(segmentList),
            ancillaryFileData = OnMirrors(Write("segments.json", segmentList)),
        });
    }

    /// <summary>
    /// Fills in the record it is given and returns that same object, typed as the caller's own kind
    /// of archive data.
    /// </summary>
    private T WriteArchive<T>(PackedSubApp packed, string partKey, T record)
        where T : ArchiveData
    {
        var archive = packed.Archive(partKey);
        record.fileMD5 = PackedSubApp.HashOf(archive);
        record.fileSize = archive.Length;
        record.fileUrlData = OnMirrors(Write($"{partKey}.zip", archive));
        return record;
    }

    /// <returns>The file's address below a mirror's.</returns>
    private string Write(string name, byte[] content)
    {
        // The name is escaped only in the address: "default[s$intro].zip" on disk becomes
        // "default%5Bs%24intro%5D.zip" there.
        AtomicFile.Write(Path.Combine(Folder, name), content);
        return $"{_address}/{Uri.EscapeDataString(name)}";
    }
}

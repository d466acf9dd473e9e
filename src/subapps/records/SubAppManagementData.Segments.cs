using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

public partial class SubAppManagementData
{
    public void DeleteSegment(string segmentName) => DeleteSegments([segmentName]);

    public Task DeleteSegmentAsync(string segmentName) => DeleteSegmentsAsync([segmentName]);

    /// <summary>Deletes the folders of the segments and forgets their hashes in every language.</summary>
    public void DeleteSegments(IEnumerable<string>? segmentNames) => Delete(Removal([.. segmentNames ?? []]));

    /// <inheritdoc cref="DeleteSegments"/>
    public Task DeleteSegmentsAsync(IEnumerable<string>? segmentNames) => DeleteAsync(Removal([.. segmentNames ?? []]));

    public void DeleteAllSegments() => Delete(RemovalOfAll());

    public Task DeleteAllSegmentsAsync() => DeleteAsync(RemovalOfAll());

    private static void Delete(IEnumerable<string> folders)
    {
        foreach (var folder in folders)
            FiDi.Delete(folder);
    }

    private static async Task DeleteAsync(IEnumerable<string> folders)
    {
        foreach (var folder in folders)
            await FiDi.DeleteAsync(folder);
    }

    /// <summary>Does the bookkeeping of a removal, and yields each folder at the moment it is to be deleted.</summary>
    private IEnumerable<string> Removal(string[] segmentNames)
    {
        foreach (var name in segmentNames)
        {
            if (FindSegmentFolder(name) is { } folder)
            {
                Logger.Info($"子包id:{Id}删除片段{name}");
                CreateUnsafeMark(folder);
                yield return folder;
            }
            else
            {
                Logger.Info($"子包id:{Id}找不到片段{name},无法删除");
            }

            foreach (var language in allLanguages.Prepend(PART_DEFAULT))
                IntegrityFileHashes.Remove(BuildSegmentIdentifier(name, language));
        }

        if (segmentNames.Length > 0)
            SaveFileHashes();
    }

    /// <inheritdoc cref="Removal"/>
    private IEnumerable<string> RemovalOfAll()
    {
        var folders = FiDi.GetDirectories(PathUtil.Combine(WritableFolder, SEGMENTS_FOLDER_NAME));
        if (folders.Length == 0)
        {
            Logger.Info($"子包id:{Id}没有可删除的片段");
            yield break;
        }

        foreach (var folder in folders)
        {
            Logger.Info($"子包id:{Id}删除片段{FolderPaths.NameOf(folder)}");
            yield return folder;
        }

        foreach (var key in IntegrityFileHashes.Keys.Where(key => key.Contains(SegmentMarker)).ToArray())
            IntegrityFileHashes.Remove(key);

        SaveFileHashes();
    }

    private string? FindSegmentFolder(string name) => FolderPaths.IsPlainName(name)
        ? new[] { WritableFolder, CacheFolder }
            .Select(root => PathUtil.Combine(root, SEGMENTS_FOLDER_NAME, name))
            .FirstOrDefault(folder => FiDi.Exists(folder).IsDirectory)
        : null;
}

using static Lumwick.Orvu.SimWorld.DEDE.ExceptionType;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// The configuration of packed content. It opens the archive of a group on first use and reads one entry at a time.
/// </summary>
public sealed class Library : IBinaryPackDataLibrary, IDisposable
{
    public const string NAME = "$$SimWorldDataPackLibrary$$";

    private readonly Dictionary<string, ILibraryArchive> _groups = [];

    // Each key is decoded once; contexts share the result and copy it before they change it.
    private readonly Dictionary<string, IReadOnlyDictionary<string, byte[]>> _shared = [];

    public static ILibraryArchive LoadArchive(string groupId) => LoadArchiveRuntime(groupId);

    public static ILibraryArchive LoadArchiveRuntime(string groupId)
    {
        var path = LibrarySettings.GetGroupFileName(groupId);
        return File.Exists(path)
            ? LoadArchiveInternal(path)
            : throw new DEDELibraryException(ARCHIVE_NOT_FOUND,
                $"无法加载DEDELibraryArchive，GroupId:\"{groupId}\"，文件不存在，path：{path}");
    }

    public static ILibraryArchive LoadArchiveInternal(string filePath)
    {
        var stream = File.OpenRead(filePath);
        try
        {
            return LoadArchive(stream);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Opens an archive, which from then on owns the stream.</summary>
    public static ILibraryArchive LoadArchive(Stream stream)
    {
        if (!stream.CanRead || !stream.CanSeek)
            throw Unreadable("不支持的流类型，必须是可读和可定位的流。");

        if (stream.Length < ILibraryArchive.HEADER_SIZE_POS)
            throw Unreadable("DEDELibraryArchive数据过短，至少需要6个字节。");

        Span<byte> head = stackalloc byte[ILibraryArchive.HEADER_SIZE_POS];
        stream.Position = 0;
        stream.ReadExactly(head);
        if (!head.StartsWith(ILibraryArchive.SIGNATURE))
            throw Unreadable("DEDELibraryArchive数据格式错误，签名字节不匹配。");

        if (head[^1] != LibraryArchiveVer0.VERSION)
            throw Unreadable($"不支持的DEDELibraryArchive版本:{head[^1]}");

        try
        {
            return new LibraryArchiveVer0(stream);
        }
        catch (Exception failure)
        {
            throw Unreadable("DEDELibraryArchive初始化错误", failure);
        }
    }

    public Dictionary<string, byte[]> GetData(string key)
    {
        if (string.IsNullOrEmpty(key))
            throw new ArgumentNullException(nameof(key));

        var group = LibrarySettings.GetGroupId(key);
        if (!_groups.TryGetValue(group, out var archive))
            _groups[group] = archive = LoadArchiveRuntime(group);

        return archive.GetData(key) ?? throw new DEDELibraryException(FAIL_TO_LOAD_DATA, $"没有找到key为：{key}的数据");
    }

    /// <summary>The same bytes, read once for all who ask for that key. Nobody may change the map or its arrays.</summary>
    public IReadOnlyDictionary<string, byte[]> GetSharedData(string key)
    {
        if (key is not null && _shared.TryGetValue(key, out var known))
            return known;

        var read = GetData(key!);
        _shared[key!] = read;
        return read;
    }

    public void Dispose()
    {
        _shared.Clear();
        foreach (var archive in _groups.Values)
            archive.Dispose();

        _groups.Clear();
    }

    private static DEDELibraryException Unreadable(string problem, Exception? cause = null) =>
        new(FAIL_TO_LOAD_ARCHIVE, problem, cause);
}

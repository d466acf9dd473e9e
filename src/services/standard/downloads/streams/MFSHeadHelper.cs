using System.Globalization;

namespace JQV.Impl.Downloads;

/// <summary>Which version of a remote file the partial data belongs to, and into how many parts it is cut.</summary>
internal sealed record MFSHeadData(int ThreadCount, long Size, string? ETag)
{
    public bool IsSameVersion(MFSHeadData other) => ETag == other.ETag && Size == other.Size;

    /// <summary>Parts are of equal length, but for the last ones, which are shorter or empty.</summary>
    public MFSPartData Part(int index)
    {
        var nominal = (Size + ThreadCount - 1) / ThreadCount;
        var start = Math.Min(nominal * index, Size);
        return new MFSPartData(start, Math.Min(nominal, Size - start), ETag, HeadSize: 0);
    }
}

/// <summary>Reads and writes the head file: part count, size and validator, one a line.</summary>
internal static class MFSHeadHelper
{
    public const string HEAD_FILE_SUFFIX = ".head";

    // Far above any real count: a larger one is damage, and would use up the process's file handles.
    private const int MaxPartCount = 1024;

    /// <summary>Null when there is no such file.</summary>
    /// <exception cref="NotSupportedException">The file is damaged.</exception>
    public static MFSHeadData? Read(string path)
    {
        if (!File.Exists(path))
            return null;

        return File.ReadAllLines(path) is [var countLine, var sizeLine, var eTag, ..]
            && int.TryParse(countLine, CultureInfo.InvariantCulture, out var count)
            && count is > 0 and <= MaxPartCount
            && long.TryParse(sizeLine, CultureInfo.InvariantCulture, out var size)
            && size >= 0
                ? new MFSHeadData(count, size, eTag)
                : throw new NotSupportedException("目标文件无法读取");
    }

    public static void Write(string path, MFSHeadData data)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new ArgumentNullException(nameof(path));

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, string.Create(CultureInfo.InvariantCulture, $"{data.ThreadCount}\n{data.Size}\n{data.ETag}\n"));
    }
}

using System.Globalization;

namespace Lumwick.Orvu.SubAppSys;

public static partial class SubAppManUtil
{
    private static readonly TimeSpan MarkLifetime = TimeSpan.FromMinutes(1);

    /// <summary>Says that the folder is being written. A mark that a crash leaves behind condemns it at the next start.</summary>
    public static void CreateUnsafeMark(string folder) => IgnoreStorageErrors(() =>
    {
        FiDi.WriteAllText(MarkOf(folder), Time.Clock.GetLocalNow().DateTime.ToString("s", CultureInfo.InvariantCulture));
        Logger.Info($"解压标签文件已创建: {folder}");
    });

    public static void RemoveUnsafeMark(string folder) => IgnoreStorageErrors(() =>
    {
        FiDi.Delete(MarkOf(folder));
        Logger.Info($"解压标签文件已移除: {folder}");
    });

    /// <param name="checkExpiration">Deletes, and does not count, a mark that is unreadable or over a minute old.</param>
    public static bool HasUnsafeMark(string folder, bool checkExpiration)
    {
        var path = MarkOf(folder);
        if (!FiDi.Exists(path).IsFile)
            return false;

        Logger.Error($"检测到解压标签文件at: {path}");
        try
        {
            if (!checkExpiration || IsFresh(FiDi.ReadAllText(path)))
                return true;

            Logger.Error($"解压标签文件已过时，正在删除at: {path}");
            FiDi.Delete(path);
            return false;
        }
        catch (IOException)
        {
            Logger.Error($"检测到解压标签文件1at: {path}");
            return true;
        }
    }

    private static string MarkOf(string folder) => PathUtil.Combine(folder, FILE_NAME_UNSAFE_MARK);

    private static bool IsFresh(string mark) =>
        DateTime.TryParse(mark.Trim(), CultureInfo.InvariantCulture, out var written)
        && Time.Clock.GetLocalNow().DateTime - written <= MarkLifetime;

    private static void IgnoreStorageErrors(Action change)
    {
        try
        {
            change();
        }
        catch (IOException)
        {
            // The work that the mark guards meets the same trouble, and reports it.
        }
    }
}

/*
 * Puts a staged update of the main sub-app in place at start, before that sub-app is loaded.
 * TryCopyFromUpdateFolder first asks IsComplete and IsNewer, then backs up the main folder, copies
 * the staged files over it and records their hashes. Progress is kept on disk alone: the version
 * file and the presence of the backup folder tell the next start how far a swap got. The order of
 * copying, recording and deleting must therefore stay as it is.
 */
using Lumwick.Zorv.Diagnostics;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

public static partial class MainSubAppCtrl
{
    private static readonly string[] CodeFiles = [FILE_NAME_STRUCTURE, FILE_NAME_VERSION, FILE_NAME_ENTRIES, FILE_NAME_DLL];

    /// <summary>
    /// Copies a complete and newer staged update over the installed files; any other is deleted. After a failed copy the old
    /// files are back and the update waits for the next start, as it does when the process ends half-way.
    /// </summary>
    public static async Task TryCopyFromUpdateFolder()
    {
        // Returns before anything is deleted, so the staged update is still there for a later
        // start.
        if (!Sys.Info.HasFreeDiskSpace)
        {
            Logger.Error("disk is almost full");
            return;
        }

        if (!FiDi.Exists(UpdateFolder).IsDirectory)
        {
            Logger.Info("线上更新包不存在，忽略。");
            return;
        }

        using var timing = new Stopwatch(nameof(TryCopyFromUpdateFolder));
        var hashes = ReadIntegrityHashData(UpdateFolder) ?? [];
        if (IsComplete(hashes) && IsNewer())
        {
            if (!await TryBackUp() || !await TryReplaceFiles())
                return;

            Record(hashes);
            // Goes only after Record, because a backup that is still there makes the next start
            // repeat the swap and its records. If the process ends before the staged folder is
            // deleted too, the next start finds equal versions and just deletes it.
            FiDi.Delete(BackupFolder);
            Updated = true;
        }

        FiDi.Delete(UpdateFolder);
    }

    private static bool IsComplete(Dictionary<string, string> hashes)
    {
        if (hashes.Count == 0)
        {
            Logger.Info("没有更新到任何数据，忽略");
            return false;
        }

        var (hasCode, hasResources) = (Holds(PART_CODE, CodeFiles), Holds(PART_DEFAULT, [FILE_NAME_CATALOG]));
        return hasCode && hasResources;

        bool Holds(string part, string[] names)
        {
            // A part with no hash was not staged and passes, so an update of the code alone can be
            // complete. A part with a hash must have each of its named files.
            var missing = hashes.ContainsKey(part)
                ? Array.Find(names, name => !FiDi.Exists(Path.Combine(UpdateFolder, name)))
                : null;
            if (missing is not null)
                Logger.Info($"线上更新的包体内容不完整,缺少{missing}，忽略。");

            return missing is null;
        }
    }

    private static bool IsNewer()
    {
        try
        {
            // A backup outlives only a swap that was cut off. With the version file already in place, its records are still due.
            var (staged, installed) = (LoadVersion(UpdateFolder), LoadVersion(MainFolder));
            // Equal versions pass with a backup and fail without one; a higher installed version
            // fails either way.
            var newer = FiDi.Exists(BackupFolder)
                ? !installed.GreaterThan(staged, compareRevision: true)
                : staged.GreaterThan(installed, compareRevision: true);
            if (!newer)
                Logger.Error("线上更新的包体版本低于(或等于)当前版本！");

            return newer;
        }
        catch (Exception failure) when (failure is FormatException or LWJsonDeserializeException)
        {
            Log.Exception(failure);
            // An unreadable version counts as not newer, so the caller deletes the staged folder.
            return false;
        }
    }

    private static async Task<bool> TryBackUp()
    {
        try
        {
            if (Directory.Exists(BackupFolder))
                Directory.Delete(BackupFolder, recursive: true);

            await FiDi.CopyAsync(MainFolder, BackupFolder);
            return true;
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
            // A half-made backup must not stay, or IsNewer would take it for a swap that was cut
            // off.
            FiDi.Delete(BackupFolder);
            return false;
        }
    }

    private static async Task<bool> TryReplaceFiles()
    {
        var (source, target) = (UpdateFolder, MainFolder);
        try
        {
            await Task.Run(() => CopyVersionLast(source, target));
            return true;
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
            // Directory.Move needs a target that does not exist, so the partly replaced folder
            // goes first. The move also uses up the backup, and the next start compares versions
            // in the ordinary way.
            FiDi.Delete(target);
            Directory.Move(BackupFolder, target);
            return false;
        }
    }

    /// <summary>Until the version file has arrived the update counts as newer, so a copy that is cut off is done again.</summary>
    private static void CopyVersionLast(string source, string target)
    {
        // False sorts before true and ties keep their order, so the version file at the top of the
        // folder comes last. The integrity file is left out because Record merges its hashes
        // instead.
        var files = Directory.GetFiles(source, "*", SearchOption.AllDirectories)
            .Where(file => Path.GetFileName(file) != FILE_NAME_INTEGRITY)
            .Select(file => Path.GetRelativePath(source, file))
            .OrderBy(file => file == FILE_NAME_VERSION);
        foreach (var file in files)
        {
            var destination = Path.Combine(target, file);
            // The rename lets a file appear under its real name only once it is fully copied; a
            // leftover temporary file is overwritten by the next try.
            var arriving = destination + ".tmp";
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(Path.Combine(source, file), arriving, overwrite: true);
            File.Move(arriving, destination, overwrite: true);
        }
    }

    private static void Record(Dictionary<string, string> hashes)
    {
        var data = SubAppMan.GetData(SubAppMan.DefaultSubAppId);
        // Merges by key, so parts that the update did not bring keep their hashes.
        foreach (var (key, hash) in hashes)
            data.IntegrityFileHashes[key] = hash;

        data.SaveFileHashes();
        SubAppMan.CreatePartialSubApp(data.Id);
        data.RefreshInfo();
        Log.Info("主体子包线上更新完毕");
    }
}

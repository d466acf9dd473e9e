using System.Security.Cryptography;
using System.Text;

namespace Lumwick.Zorv;

/// <summary>
/// Plain files and folders on the device. Extensions are given with their dot and compared exactly; listings cover the top level
/// only, and are null for a missing folder.
/// </summary>
public static partial class LWFileUtil
{
    /// <summary>The file's text, or the empty text when there is no such file.</summary>
    public static string LoadTextFile(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    public static string ReadAllText(string path) => File.ReadAllText(path);

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <inheritdoc cref="WriteAllBytes"/>
    public static void WriteAllText(string? path, string content) => Write(path, file => File.WriteAllText(file, content));

    /// <summary>Creates the parent folder first. A failure is logged, not thrown.</summary>
    public static void WriteAllBytes(string? path, byte[] content) => Write(path, file => File.WriteAllBytes(file, content));

    public static void CreateParentDirectory(string path)
    {
        if (Path.GetDirectoryName(path) is { Length: > 0 } parent)
            Directory.CreateDirectory(parent);
    }

    /// <summary>Does nothing: this device has no mark that keeps a single file out of backups.</summary>
    public static void SetNoBackupFlag(string path)
    {
    }

    public static string[]? GetFiles(string dir, Func<string, bool>? filter = null) => List(dir, Directory.GetFiles, filter);

    public static string[]? GetFiles(string dir, IEnumerable<string>? extensions) => GetFiles(dir, Including(extensions));

    public static string[]? GetFilesName(string dir, Func<string, bool>? filter = null) => Names(GetFiles(dir, filter));

    public static string[]? GetFilesName(string dir, IEnumerable<string>? extensions) => GetFilesName(dir, Including(extensions));

    public static string[]? GetFilesNameWithoutExtension(string dir, Func<string, bool>? filter = null) =>
        GetFiles(dir, filter)?.Select(path => Path.GetFileNameWithoutExtension(path)).ToArray();

    public static string[]? GetFilesNameWithoutExtension(string dir, IEnumerable<string>? extensions) =>
        GetFilesNameWithoutExtension(dir, Including(extensions));

    public static string[]? GetDirectories(string dir, Func<string, bool>? filter = null) =>
        List(dir, Directory.GetDirectories, filter);

    public static string[]? GetDirectoriesName(string dir, Func<string, bool>? filter = null) =>
        Names(GetDirectories(dir, filter));

    public static void DeleteFile(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    public static void DeleteDirectory(string path, bool recursive = false)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, recursive);
    }

    /// <summary>False when there was nothing to delete.</summary>
    public static bool DeleteFileOrDirectory(string path)
    {
        var existed = Path.Exists(path);
        DeleteFile(path);
        DeleteDirectory(path, recursive: true);
        return existed;
    }

    public static void CreateOrCleanDirectory(string dir)
    {
        foreach (var entry in Directory.CreateDirectory(dir).GetFileSystemInfos())
            DeleteFileOrDirectory(entry.FullName);
    }

    public static string GetFullPathWithoutExtension(string path) =>
        $"{Path.GetDirectoryName(path)}/{Path.GetFileNameWithoutExtension(path)}";

    /// <summary>0 for a missing file, and <see cref="int.MaxValue"/> for one too large to count.</summary>
    public static int GetFileSize(string path) => File.Exists(path) ? int.CreateSaturating(new FileInfo(path).Length) : 0;

    public static byte[] GetBytes(string text) => Encoding.UTF8.GetBytes(text);

    public static string GetMD5Hash(string text) => GetMD5Hash(GetBytes(text));

    public static string GetMD5Hash(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    public static string? GetMD5HashFromFile(string path)
    {
        if (!File.Exists(path))
            return null;

        using var stream = File.OpenRead(path);
        return Convert.ToHexString(MD5.HashData(stream));
    }

    private static void Write(string? path, Action<string> write)
    {
        if (string.IsNullOrEmpty(path))
            return;

        Guarded.Call(path, file =>
        {
            CreateParentDirectory(file);
            write(file);
        });
    }

    private static string[]? List(string dir, Func<string, string[]> list, Func<string, bool>? filter) =>
        Directory.Exists(dir) ? [.. list(Path.GetFullPath(dir)).Where(path => filter?.Invoke(path) ?? true)] : null;

    private static string[]? Names(string[]? paths) => paths?.Select(path => Path.GetFileName(path)).ToArray();

    private static Func<string, bool> Including(IEnumerable<string>? extensions) =>
        path => extensions?.Contains(Path.GetExtension(path)) == true;

    private static Func<string, bool> Excluding(IEnumerable<string>? extensions) =>
        path => extensions?.Contains(Path.GetExtension(path)) != true;
}

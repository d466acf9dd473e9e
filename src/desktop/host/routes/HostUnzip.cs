using System.IO.Compression;

namespace Orvu.Desktop;

/// <summary>Unpacks an archive on a worker, and reports the end with a callback of the type that the route names.</summary>
internal static class HostUnzip
{
    public static void Start(RouteRequest request) =>
        UnpackAndReport(request["filePath"], request["desPath"], request["callbackName"]).Forget();

    private static async Task UnpackAndReport(string archivePath, string folder, string callbackType)
    {
        try
        {
            await Task.Run(() => Unpack(archivePath, folder));
            HostMessages.Callback(callbackType, "UnZip_End");
        }
        catch (Exception failure)
        {
            HostMessages.Callback(callbackType, "UnZip_Error", failure.Message);
        }
    }

    /// <summary>Checks every name before anything is written, and reads them as the app's own unpacking does.</summary>
    internal static void Unpack(string archivePath, string folder)
    {
        using var archive = ZipFile.OpenRead(archivePath);
        foreach (var (_, entry, path) in ArchiveEntries.FilesOf(archive, folder))
        {
            var target = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            entry.ExtractToFile(target, overwrite: true);
        }
    }
}

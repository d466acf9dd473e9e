using System.Diagnostics;

namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>A small file system in memory, mounted over a folder, that a test can fill up and free again.</summary>
internal sealed class SmallVolume : IDisposable
{
    private const int FillerChunk = 64 * 1024;

    private readonly string _folder;

    private SmallVolume(string folder) => _folder = folder;

    private string Filler => Path.Combine(_folder, "filler");

    /// <summary>Mounts one of that size over the folder, or says why it cannot.</summary>
    public static SmallVolume? TryMount(string folder, string size, out string refusal)
    {
        Directory.CreateDirectory(folder);
        refusal = Run("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", folder);
        return refusal == "" ? new SmallVolume(folder) : null;
    }

    /// <summary>Takes all the room that is left.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var chunk = new byte[FillerChunk];
        try
        {
            for (;;)
                filler.Write(chunk);
        }
        catch (IOException)
        {
            // Full; what was written stays.
        }

        // Pieces smaller than a chunk are left too.
        for (var size = FillerChunk / 2; size > 0; size /= 2)
        {
            try
            {
                filler.Write(chunk, 0, size);
            }
            catch (IOException)
            {
                // That much does not fit any more.
            }
        }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose() => Run("umount", "--lazy", _folder);

    private static string Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command, arguments) { RedirectStandardError = true, RedirectStandardOutput = true };
        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? "" : $"{command} failed: {error.Trim()}";
        }
        catch (Exception failure) when (failure is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return $"{command} could not start: {failure.Message}";
        }
    }
}

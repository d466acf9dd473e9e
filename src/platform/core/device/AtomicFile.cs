namespace Lumwick.Platform;

/// <summary>Replaces a file so that a crash leaves the old content or the new, never a mix.</summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        // Beside the target, because a rename is atomic only within one volume.
        var staged = path + ".tmp";
        using (var stream = File.Create(staged))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }

        File.Move(staged, path, overwrite: true);
    }
}

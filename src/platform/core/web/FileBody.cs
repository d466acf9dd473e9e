namespace Lumwick.Platform;

/// <summary>Writes the body to a file, creating its folder. A request that fails part-way leaves no file.</summary>
public sealed class FileBody(string path) : BodyHandler
{
    private readonly string _path = Path.GetFullPath(path);
    private FileStream? _file;

    private protected override void OnBegin(int status)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);

        // Unbuffered, so that a full disk fails a write and not the closing.
        _file = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    private protected override void OnWrite(ReadOnlySpan<byte> bytes) => _file!.Write(bytes);

    private protected override void OnClose(bool succeeded)
    {
        if (_file is null)
            return;

        try
        {
            _file.Dispose();
            if (!succeeded)
                File.Delete(_path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not clean up {_path}: {failure.Message}");
        }
    }
}

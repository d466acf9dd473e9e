namespace Lumwick.Orvu.SubAppSys;

public partial class SubAppManagementData
{
    /// <summary>Makes a path inside the writable or the packaged folder relative. Any other comes back unchanged.</summary>
    public string ConvertFromAbsPath(string path)
    {
        if (!Exists)
            return path;

        return FolderPaths.Below(WritableFolder, path) ?? (IsPartial ? FolderPaths.Below(_readOnlyFolder, path) : null) ?? path;
    }

    /// <summary>
    /// Looks in the writable folder and, for a partial sub-app, then in the cache folder and the app package. A path that
    /// leads outside the sub-app finds nothing.
    /// </summary>
    public string? GetExistingFilePath(string relativePath)
    {
        relativePath = ConvertFromAbsPath(relativePath);
        if (!Exists || !PathUtil.StaysInside(relativePath))
            return null;

        var installed = PathUtil.Combine(WritableFolder, relativePath);
        if (FiDi.Exists(installed))
            return installed;

        if (!IsPartial)
            return null;

        var cached = PathUtil.Combine(CacheFolder, relativePath);
        if (FiDi.Exists(cached))
            return cached;

        return _readOnlyFolder is null ? null : FiDi.GetRealPath(PathUtil.Combine(_readOnlyFolder, relativePath));
    }

    public bool FileExists(string relativePath) => !string.IsNullOrEmpty(GetExistingFilePath(relativePath));

    /// <summary>Like <see cref="GetExistingFilePath"/>, but a packaged file is first copied out to a plain one.</summary>
    public string? GetBetterPerfFilePathSync(string relativePath)
    {
        if (Exists)
            SubAppMan.FileService.FileGetReady(this, ConvertFromAbsPath(relativePath));

        return GetExistingFilePath(relativePath);
    }

    /// <inheritdoc cref="GetBetterPerfFilePathSync"/>
    public async Task<string?> GetBetterPerfFilePathAsync(string relativePath, CancellationToken token = default)
    {
        if (Exists)
            await SubAppMan.FileService.FileGetReadyAsync(this, ConvertFromAbsPath(relativePath), token);

        return GetExistingFilePath(relativePath);
    }

    /// <exception cref="FileNotFoundException">The sub-app has no such file.</exception>
    public Stream OpenRead(string relativePath) =>
        SubAppMan.FileService.OpenRead(this, relativePath, SubAppMan.Options.loadToMemNoCopy);

    public Task<Stream> OpenReadAsync(string relativePath, CancellationToken token = default) =>
        SubAppMan.FileService.OpenReadAsync(this, relativePath, SubAppMan.Options.loadToMemNoCopy, token);

    public byte[] ReadAllBytes(string relativePath) => ReadAllBytesInternal(OpenRead(relativePath));

    public async Task<byte[]> ReadAllBytesAsync(string relativePath, CancellationToken token = default) =>
        ReadAllBytesInternal(await OpenReadAsync(relativePath, token));

    private static byte[] ReadAllBytesInternal(Stream stream)
    {
        using (stream)
        {
            if (stream is MemoryStream memory && memory.TryGetBuffer(out var held) && held.Count == held.Array?.Length)
                return held.Array;

            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
    }
}

namespace Lumwick.Orvu.Product;

/// <summary>Moves the files of an installed pack out of the store's folder, on workers.</summary>
internal static class PackMover
{
    private const int MaxWorkers = 6;

    public static Task MoveAsync(string id, string targetDirectory, CancellationToken token)
    {
        var root = GoogleAssetDelivery.GetResourceRoot(id);
        if (root.Length == 0)
            throw new DL.DownloadErrorException(DL.ErrorType.StorageIOError, "GAD下载好的包找不到资源路径");

        if (FiDi.GetDirectories(root) is [var only] && Path.GetFileName(only) == GoogleAssetDelivery.ConvertId(id))
            root = only;

        var options = new ParallelOptions
        {
            CancellationToken = token,
            MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, MaxWorkers),
        };
        return Parallel.ForEachAsync(FiDi.GetFiles(root, "*", SearchOption.AllDirectories), options, (file, _) =>
        {
            // The store allows no "#" in a name, so packs are built with "_" in its place.
            var relative = Path.GetRelativePath(root, file).Replace("res_lang_", "res#lang_");
            FiDi.Move(file, Path.Combine(targetDirectory, relative));
            return ValueTask.CompletedTask;
        });
    }
}

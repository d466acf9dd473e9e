/*
 * Opens a plain path at once in the constructor and fetches a packaged one by web request, whose
 * end brings FileStep to TakeBody. A plain file is therefore done on construction, so look at
 * IsDone before waiting for OnComplete.
 */
using static Lumwick.Orvu.SubAppSys.AppMainSubAppFileLoadingService;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Reads a packaged file into memory. A plain file is simply opened.</summary>
internal sealed class LoadIntoMemoryStep : FileStep
{
    private readonly string _filePath;

    public LoadIntoMemoryStep(string filePath)
    {
        _filePath = filePath;
        Run(Begin);
    }

    private void Begin()
    {
        if (!IsJarFile(_filePath))
        {
            LoadedStream = File.OpenRead(_filePath);
            return;
        }

        LogMaker.Info($"正在将压缩流文件转成内存流: {_filePath}");
        Send(WebRequest.Get(_filePath.ToEWRUrl()), TakeBody);
    }

    private void TakeBody(WebRequest request)
    {
        if (request is { Error: null, Data: { } body })
        {
            LoadedStream = new MemoryStream(body, 0, body.Length, writable: true, publiclyVisible: true);
            return;
        }

        EngineLog.Error($"{request.Error}\n{request.Url}");
        // A failed request only leads to this second try; an exception thrown here is caught by
        // Run and ends up in Exception.
        LoadedStream = PackagedAssetsLoader.OpenRead(FiDi.NormalizePath(_filePath, out _));
    }
}

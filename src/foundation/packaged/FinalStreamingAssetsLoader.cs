namespace Lumwick.Zorv;

/// <summary>
/// Copies one packaged file into the cache as an ordinary file, and can open the copy. It ends frame by frame, or at once through
/// <see cref="ForceCompleteSync"/>. The caller owns the loader and <see cref="LoadedStream"/>.
/// </summary>
public sealed partial class FinalStreamingAssetsLoader : IDisposable
{
    private readonly string _fromPath;
    private ILoaderStep? _loadStep;
    private bool _openFileOnEnd;
    private CancellationTokenSource? _tokenSrc;

    public FinalStreamingAssetsLoader(string relativePath, string? cachePath = null)
    {
        _fromPath = relativePath ?? throw new ArgumentNullException(nameof(relativePath));
        TargetFilePath = string.IsNullOrEmpty(cachePath) ? GetCachePath(relativePath) : cachePath;
    }

    public string TargetFilePath { get; }

    public bool IsDone { get; private set; }

    /// <summary>Why the loader ended without a copy.</summary>
    public Exception? Exception { get; private set; }

    public Stream? LoadedStream { get; private set; }

    public void BeginRead(CancellationToken token = default) => BeginCache(token, openFileOnEnd: true);

    /// <summary>Only the first start counts.</summary>
    public void BeginCache(CancellationToken token = default, bool openFileOnEnd = false)
    {
        if (IsDone || _tokenSrc is not null)
            return;

        _tokenSrc = GlobalToken.CreateSource(token);
        _openFileOnEnd = openFileOnEnd;
        LoadAsync(_tokenSrc.Token).Forget();
    }

    /// <summary>Blocks until the started copy has ended.</summary>
    public void ForceCompleteSync()
    {
        if (IsDone)
            return;

        var step = _loadStep ?? throw new InvalidOperationException("please invoke BeginRead or BeginCache first!");
        for (step = Current(step); !step.IsDone; step = Current(step))
        {
            step.ForceCompleteSync();
            if (!step.IsDone)
                throw new SystemException("ForceCompleteSync did not finish");
        }

        End(step.Exception);
    }

    /// <summary>Stops a copy that is under way. A loader that is done keeps its result and its stream.</summary>
    public void Dispose() => End(new ObjectDisposedException("disposed"));

    private static ILoaderStep Current(ILoaderStep step) => step is { IsDone: true, NextStep: { } next } ? Current(next) : step;

    private async Task LoadAsync(CancellationToken token)
    {
        try
        {
            _loadStep = new EWRCacheStep(_fromPath, TargetFilePath, token);
            while (!Current(_loadStep).IsDone)
                await TaskUtil.Update(token);

            End(Current(_loadStep).Exception);
        }
        catch (Exception failure)
        {
            End(failure);
        }
    }

    private void End(Exception? failure)
    {
        if (IsDone)
            return;

        Exception = failure ?? TryOpenCopy();
        IsDone = true;
        _tokenSrc.Terminate();
        if (Exception is not null)
            EngineLog.Error(Exception.ToString());
    }

    private Stream OpenCopy() =>
        File.Exists(TargetFilePath) ? File.OpenRead(TargetFilePath) : PackagedAssetsLoader.OpenRead(_fromPath);

    private Exception? TryOpenCopy()
    {
        try
        {
            LoadedStream = _openFileOnEnd ? OpenCopy() : null;
            return null;
        }
        catch (Exception failure)
        {
            return failure;
        }
    }
}

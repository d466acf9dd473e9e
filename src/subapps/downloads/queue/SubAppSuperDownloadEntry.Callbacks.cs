/*
 * Binds an entry's callbacks to an owner, so that they are dropped when the owner is destroyed.
 * SetRefObject must come first, since the callback setters bind to the current owner. The run
 * logic invokes the stored callbacks through Call.
 */
namespace Lumwick.Orvu.SubAppSys;

public sealed partial class SubAppSuperDownloadEntry
{
    private IDestroyable? _refObj;
    private SafeAction<IDownloadEntry>? _onStarted;
    private SafeAction<IDownloadEntry>? _onProgress;
    private SafeAction<IDownloadEntry>? _onDone;

    public IDownloadEntry SetRefObject(IDestroyable? refObj)
    {
        // Unhooked from the old owner first, or its destruction would clear the callbacks of the
        // new one.
        _refObj?.OnDestroy?.RemoveListener(ClearCallbacks);
        _refObj = refObj;
        refObj?.OnDestroy?.AddListener(ClearCallbacks);
        return this;
    }

    /// <summary>An entry that has already started calls it at once.</summary>
    public IDownloadEntry SetCallbackStarted(Action<IDownloadEntry>? onStarted)
    {
        _onStarted = Bind(onStarted);
        if (IsDownloading || _isStillDownloading)
            Call(_onStarted);

        return this;
    }

    public IDownloadEntry SetCallbackProgress(Action<IDownloadEntry>? onProgress)
    {
        _onProgress = Bind(onProgress);
        return this;
    }

    /// <summary>An entry that is already done calls it at once.</summary>
    public IDownloadEntry SetCallbackDone(Action<IDownloadEntry>? onDone)
    {
        _onDone = Bind(onDone);
        if (IsDone)
            Call(_onDone);

        return this;
    }

    public void ClearCallbacks()
    {
        SetRefObject(null);
        (_onStarted, _onProgress, _onDone) = (null, null, null);
    }

    public void ClearCallbacks(IDestroyable? refObj)
    {
        // A former owner must not clear callbacks that now belong to another.
        if (refObj == _refObj)
            ClearCallbacks();
    }

    /// <summary>
    /// Throws without an owner, even for a null callback.
    /// </summary>
    private SafeAction<IDownloadEntry> Bind(Action<IDownloadEntry>? callback) =>
        new(_refObj ?? throw new InvalidOperationException("请先调用SetRefObject方法"), callback);

    private void Call(SafeAction<IDownloadEntry>? callback)
    {
        // A throwing callback is only logged, so it cannot stop Finish or a progress update
        // halfway.
        try
        {
            callback?.Invoke(this);
        }
        catch (Exception failure)
        {
            Logger.Exception(failure);
        }
    }
}

using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>The state and the callbacks that every kind of download has. It belongs to the frame thread.</summary>
public abstract class DownloadDetail : IDownloadDetail
{
    private IDestroyable? _owner;
    private Action<float>? _onProgress;
    private Action<bool>? _onDone;

    private protected DownloadDetail()
    {
    }

    public event Action? Complete;

    /// <summary>The address, unless a caller has set another key.</summary>
    public string? Key
    {
        get => string.IsNullOrEmpty(field) ? Url : field;
        set;
    }

    public abstract string Url { get; }

    public abstract string DestinationPath { get; }

    public abstract ComplexDownloadOptions Options { get; }

    public abstract float Progress { get; }

    public abstract int HttpCode { get; }

    public bool IsDone { get; private protected set; }

    public Exception? Exception { get; private protected set; }

    public DownloadStatus Status => this switch
    {
        { Stopped: true } => DownloadStatus.Stopped,
        { IsDone: false } => DownloadStatus.Running,
        { Exception: null } => DownloadStatus.Success,
        _ => DownloadStatus.Failed,
    };

    private protected bool Stopped { get; set; }

    public void SetCallbacks(IDestroyable? destroyable, Action<float>? onProgress, Action<bool>? onDone)
    {
        if (IsDone)
            onDone?.Invoke(Exception is null);
        else
            (_owner, _onProgress, _onDone) = (destroyable, onProgress, onDone);
    }

    /// <summary>Ends the download as cancelled, even one that has succeeded.</summary>
    public void Stop() => Stop(manually: true);

    public void Dispose() => Stop(manually: false);

    private protected abstract void Stop(bool manually);

    private protected void RaiseComplete() => Complete.Raise();

    private protected void AnnounceProgress() => Manager?.OnProgress.Trigger(this);

    private protected void AnnounceDone() => Manager?.OnDone.Trigger(this);

    private protected void CallProgressCallback()
    {
        if (_owner.IsValid())
            _onProgress.Raise(Progress);
        else
            ForgetCallbacks();
    }

    private protected void CallDoneCallback(bool needsOwner = true)
    {
        if (_owner.IsValid() || (_owner is null && !needsOwner))
            _onDone.Raise(Exception is null);

        ForgetCallbacks();
    }

    private void ForgetCallbacks() => (_owner, _onProgress, _onDone) = (null, null, null);
}

namespace Lumwick.Orvu.Kits;

/// <summary>
/// A component that loads one resource, places it under its own node and tells of the end of the load. Concrete loaders supply
/// only <see cref="LoadResource"/>.
/// </summary>
public abstract class LoaderBase : SceneBehaviour
{
    private const float BusyPollSeconds = 0.05f;

    public bool loadOnStart;

    public LoaderUtil.LoadType loadType;

    public LoaderUtil.LoadOptions options = new();

    [NotAuthored]
    public readonly SimpleEvent<LoaderBase> loadComplete = new();

    private CancellationTokenSource? _tokenSrc;
    private CancellationTokenSource? _loadingSource;
    private bool _destroyed;
    private SceneNode? _child;

    public bool IsLoading { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>The failure of the last load, or null after a success.</summary>
    public LoaderException? Exception { get; private set; }

    /// <summary>Limits how many loaders of a group load at once.</summary>
    public ILoaderQueue? Queue { get; set; }

    /// <summary>Loaded objects that loaders sharing the pool reuse.</summary>
    public LoaderLiveCachePool? CachePool { get; set; }

    /// <summary>Kept for the author; no load reads it.</summary>
    public float LoadTimeout { get; set; }

    protected static Log.ILogger Logger => Log.GetLogger("Loaders");

    /// <summary>The placed result of the last load.</summary>
    protected SceneNode? Child => _child.IfAlive();

    protected bool IsDestroyedLoader => _destroyed;

    /// <summary>Starts a load that nobody awaits.</summary>
    public void Load() => LoadAsync().Forget();

    /// <summary>
    /// Loads unless the loader is done; a load started while another runs waits for it. A load ends done, with or without
    /// <see cref="Exception"/>, unless it was cancelled or <see cref="Reset"/> cut it off; either way it stops loading.
    /// </summary>
    public virtual async Task LoadAsync(CancellationToken token = default)
    {
        if (CheckIsDone())
            return;

        CancellationTokenSource source;
        try
        {
            while (IsLoading)
                await TaskUtil.Delay(BusyPollSeconds, token);

            if (CheckIsDone())
                return;

            IsLoading = true;
            EndTokenSource();
            _tokenSrc = source = GlobalToken.CreateSource(token);
            _loadingSource = source;
        }
        catch (Exception failure)
        {
            SetIsDone(failure);
            return;
        }

        try
        {
            await RunAsync(source);
        }
        finally
        {
            // A reset may have let another load begin meanwhile; that one's flag is its own.
            if (_loadingSource == source)
            {
                (_loadingSource, IsLoading) = (null, false);
                if (!IsDone)
                    Queue?.Leave(this);
            }
        }
    }

    /// <summary>
    /// Makes the loader loadable again and forgets the last failure; concrete loaders also release what they hold.
    /// </summary>
    public virtual void Reset()
    {
        IsDone = false;
        Exception = null;
        EndTokenSource();
        _child.IfAlive()?.Destroy();
        _child = null;
    }

    public void SetIsDone() => SetIsDone((Exception?)null);

    public void SetIsDone(string errMessage)
    {
        Logger.Error(errMessage);
        SetIsDone(new LoaderException(errMessage));
    }

    /// <summary>Ends the load, as a failure when an exception is given. A done or destroyed loader ignores it.</summary>
    public virtual void SetIsDone(Exception? ex)
    {
        if (CheckIsDone())
            return;

        if (ex is not null)
            Exception = ex as LoaderException ?? new LoaderException(ex);

        (IsLoading, IsDone) = (false, true);
        loadComplete.Trigger(this);
    }

    public bool CheckIsDone() => IsDone || _destroyed;

    /// <summary>
    /// Whether <see cref="Reset"/> has taken the loader from the load that was given this token; such a load ends without
    /// marking the loader done.
    /// </summary>
    protected bool IsCutOff(CancellationToken token) => _tokenSrc?.Token != token;

    /// <summary>Fetches the resource, places it and returns the placed node. It may end the load itself.</summary>
    protected abstract Task<SceneNode?> LoadResource(CancellationToken token);

    protected override void OnStart()
    {
        if (loadOnStart)
            Load();
    }

    protected override void OnDestroyed()
    {
        Reset();
        EndTokenSource();
        loadComplete.Trigger(this);
        _destroyed = true;
    }

    /// <summary>
    /// Forgets the source before cancelling it, since cancelling runs the cut-off load's continuations at once.
    /// </summary>
    private void EndTokenSource()
    {
        var source = _tokenSrc;
        _tokenSrc = null;
        source.Terminate();
    }

    private async Task RunAsync(CancellationTokenSource source)
    {
        var token = source.Token;
        try
        {
            if (Queue is { } queue)
                await queue.EnqueueAsync(this, token);
        }
        catch (Exception failure)
        {
            // A reset cut off the wait: the loader is no longer this load's to end.
            if (_tokenSrc == source)
                SetIsDone(failure);

            return;
        }

        try
        {
            var placed = await LoadResource(token);
            if (_tokenSrc != source)
            {
                placed.IfAlive()?.Destroy();
                return;
            }

            _child = placed;
            if (token.IsCancellationRequested)
            {
                Logger.Info("下载超时");
                return;
            }
        }
        catch (Exception failure)
        {
            if (_tokenSrc == source)
                SetIsDone(failure);

            return;
        }

        if (_tokenSrc == source && !CheckIsDone())
            SetIsDone();
    }
}

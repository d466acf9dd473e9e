namespace Lumwick.Orvu.SubAppSys;

/// <summary>A step that ends either at once or with a web request, which is how packaged files are read.</summary>
internal abstract class FileStep : IFileStreamLoadingStep
{
    private WebRequest? _request;
    private Action<WebRequest>? _afterRequest;

    public event Action<IFileStreamLoader>? OnComplete;

    public bool IsDone { get; private set; }

    public Exception? Exception { get; private set; }

    public Stream? LoadedStream { get; protected set; }

    public virtual IFileStreamLoadingStep? NextStep() => null;

    public void WaitForCompletion()
    {
        while (_request is { IsDone: false })
            Thread.Sleep(1);

        EndRequest();
    }

    /// <summary>Runs a piece of the work. The step ends with it, unless it has sent a request.</summary>
    protected void Run(Action work)
    {
        try
        {
            work();
        }
        catch (Exception failure)
        {
            Exception = failure;
        }

        if (_request is not null)
            return;

        IsDone = true;
        OnComplete.Raise(this);
    }

    protected void Send(WebRequest request, Action<WebRequest> afterRequest)
    {
        var operation = request.Send();
        (_request, _afterRequest) = (request, afterRequest);
        operation.Completed += _ => EndRequest();
    }

    private void EndRequest()
    {
        using var request = _request;
        if (request is null)
            return;

        _request = null;
        Run(() => _afterRequest!(request));
    }
}

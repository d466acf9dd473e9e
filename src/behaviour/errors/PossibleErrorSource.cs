using Verdalis;

namespace CobaltMarten;

/// <summary>An object that records its failures instead of throwing them.</summary>
public interface IPossibleErrorSource
{
    IErrorCollector? ErrorCollector { get; }

    /// <summary>The latest error, if any.</summary>
    Error? Error { get; }
}

/// <summary>An object that records its failures as errors of kind <typeparamref name="T"/> and reports them upwards.</summary>
public abstract class PossibleErrorSource<T> : Destroyable, IPossibleErrorSource, IBubblingErrorSource
    where T : Error
{
    // The collector, or the collector with the latest error: most sources never record one, so the error takes no field of
    // its own. While the bubbler is pending, the collector is the one above it: the source's own bubbler is made when someone
    // first asks for the collector or an error comes.
    private object? _collectorOrFault;
    private bool _bubblerPending;

    public virtual IErrorCollector? ErrorCollector => OwnCollector;

    public virtual Error? Error
    {
        get => (_collectorOrFault as Fault)?.Error;
        set
        {
            if (_collectorOrFault is not Fault fault)
                _collectorOrFault = value is null ? _collectorOrFault : new Fault(Collector, value);
            else if (value is null)
                _collectorOrFault = fault.Collector;
            else
                fault.Error = value;
        }
    }

    private IErrorCollector? Collector
    {
        get => _collectorOrFault is Fault fault ? fault.Collector : (IErrorCollector?)_collectorOrFault;
        set
        {
            if (_collectorOrFault is Fault fault)
                fault.Collector = value;
            else
                _collectorOrFault = value;
        }
    }

    private IErrorCollector? OwnCollector => _bubblerPending ? MakeBubbler() : Collector;

    /// <summary>Attaches to a collector, or detaches with null. With a bubbler it won't hear its siblings' errors.</summary>
    public virtual void SetErrorCollector(IErrorCollector? errorCollector, bool createBubbler)
    {
        Error = null;
        var pending = _bubblerPending;
        _bubblerPending = false;
        if (errorCollector is null)
        {
            if (!pending && (Collector is not ErrorBubbler own || !own.ReleaseSource(this)))
                Collector?.OnErrorPushed?.RemoveListener(OnErrorPushed);

            Collector = null;
            return;
        }

        // A bubbler of its own tells the source directly, so that it needs no event until someone else listens.
        if (createBubbler)
        {
            (Collector, _bubblerPending) = (errorCollector, true);
            return;
        }

        errorCollector.OnErrorPushed?.AddListener(OnErrorPushed);
        Collector = errorCollector;
    }

    public virtual void EncounterError(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        EncounterError(DoCreateError(ex));
    }

    /// <summary>Records the error and pushes it to the collector; without one it is only logged.</summary>
    public virtual void EncounterError(Error err)
    {
        ArgumentNullException.ThrowIfNull(err);
        Error = err;
        if (OwnCollector is not { } collector)
        {
            DLog.LogException(err.ToException());
            return;
        }

        // A collector stays silent about an error like one that it holds, yet the source has failed again.
        if (collector.Errors?.Any(stored => stored.IsSimilar(err)) == true)
            ReactToRepeat(err);

        collector.PushError(err);
    }

    /// <summary>The error as this source presents it to its parent.</summary>
    public T ExpandError(Error err) => err as T ?? DoExpandError(err);

    protected abstract T DoCreateError(Exception ex);

    protected abstract T DoExpandError(Error err);

    /// <summary>Runs when an error reaches this source's collector, before it travels on.</summary>
    protected virtual void OnErrorPushed(Error err)
    {
    }

    Error IBubblingErrorSource.Expand(Error err) => ExpandError(err);

    Error IBubblingErrorSource.Wrap(Error err) => DoExpandError(err);

    void IBubblingErrorSource.OnErrorReached(Error err) => OnErrorPushed(err);

    private ErrorBubbler MakeBubbler()
    {
        var bubbler = new ErrorBubbler(Collector!, this);
        (Collector, _bubblerPending) = (bubbler, false);
        return bubbler;
    }

    private void ReactToRepeat(Error err)
    {
        try
        {
            OnErrorPushed(err);
        }
        catch (Exception failure)
        {
            DLog.LogException(failure);
        }
    }

    /// <summary>The collector of a source that holds an error, and that error.</summary>
    private sealed class Fault(IErrorCollector? collector, Error error)
    {
        public IErrorCollector? Collector { get; set; } = collector;

        public Error Error { get; set; } = error;
    }
}

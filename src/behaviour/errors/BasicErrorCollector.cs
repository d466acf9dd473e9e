using Verdalis;

namespace CobaltMarten;

/// <summary>Keeps the latest few errors. A recurring one replaces its earlier record and raises no event.</summary>
public class BasicErrorCollector : Destroyable, IErrorCollector
{
    public const int MAX_ERROR_COUNT = 5;

    // Most collectors never see an error, so the store and the event are made when first needed.
    private List<Error>? _errors;
    private SimpleEvent<Error>? _onErrorPushed;

    public SimpleEvent<Error> OnErrorPushed => _onErrorPushed ??= new();

    public IReadOnlyList<Error> Errors => _errors ?? (IReadOnlyList<Error>)[];

    public virtual void PushError(Error err)
    {
        ArgumentNullException.ThrowIfNull(err);
        _errors ??= [];
        var similar = _errors.FindIndex(stored => stored.IsSimilar(err));
        if (similar >= 0)
        {
            _errors[similar] = err;
            return;
        }

        if (_errors.Count == MAX_ERROR_COUNT)
            _errors.RemoveAt(0);

        _errors.Add(err);
        Announce(err);
    }

    public virtual void Resolve(object? errorSource)
    {
        if (errorSource is not null)
            _errors?.RemoveAll(error => error.ErrorSource.Target is not { } source || source == errorSource);
    }

    /// <summary>Raises <see cref="OnErrorPushed"/> for a new error.</summary>
    private protected virtual void Announce(Error err) => _onErrorPushed?.Trigger(err);

    protected override void OnDispose()
    {
    }
}

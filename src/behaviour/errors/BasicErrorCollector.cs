using Verdalis;

namespace CobaltMarten;

/// <summary>Keeps the latest few errors. A recurring one replaces its earlier record and raises no event.</summary>
public class BasicErrorCollector : Destroyable, IErrorCollector
{
    public const int MAX_ERROR_COUNT = 5;

    // Most collectors never see an error nor a listener, so the store and the event are made when first needed.
    private Rare? _rare;

    public SimpleEvent<Error> OnErrorPushed => (_rare ??= new()).OnErrorPushed ??= new();

    public IReadOnlyList<Error> Errors => _rare?.Errors ?? (IReadOnlyList<Error>)[];

    public virtual void PushError(Error err)
    {
        ArgumentNullException.ThrowIfNull(err);
        var errors = (_rare ??= new()).Errors ??= [];
        var similar = errors.FindIndex(stored => stored.IsSimilar(err));
        if (similar >= 0)
        {
            errors[similar] = err;
            return;
        }

        if (errors.Count == MAX_ERROR_COUNT)
            errors.RemoveAt(0);

        errors.Add(err);
        Announce(err);
    }

    public virtual void Resolve(object? errorSource)
    {
        if (errorSource is not null)
            _rare?.Errors?.RemoveAll(error => error.ErrorSource.Target is not { } source || source == errorSource);
    }

    /// <summary>Raises <see cref="OnErrorPushed"/> for a new error.</summary>
    private protected virtual void Announce(Error err) => _rare?.OnErrorPushed?.Trigger(err);

    protected override void OnDispose()
    {
    }

    /// <summary>What few collectors have.</summary>
    private sealed class Rare
    {
        public List<Error>? Errors { get; set; }

        public SimpleEvent<Error>? OnErrorPushed { get; set; }
    }
}

using Verdalis;

namespace CobaltMarten;

/// <summary>Keeps the latest few errors. A recurring one replaces its earlier record and raises no event.</summary>
public class BasicErrorCollector : Destroyable, IErrorCollector
{
    public const int MAX_ERROR_COUNT = 5;

    private readonly List<Error> _errors = [];

    public SimpleEvent<Error> OnErrorPushed { get; } = new();

    public IReadOnlyList<Error> Errors => _errors;

    public virtual void PushError(Error err)
    {
        ArgumentNullException.ThrowIfNull(err);
        var similar = _errors.FindIndex(stored => stored.IsSimilar(err));
        if (similar >= 0)
        {
            _errors[similar] = err;
            return;
        }

        if (_errors.Count == MAX_ERROR_COUNT)
            _errors.RemoveAt(0);

        _errors.Add(err);
        OnErrorPushed.Trigger(err);
    }

    public virtual void Resolve(object? errorSource)
    {
        if (errorSource is not null)
            _errors.RemoveAll(error => error.ErrorSource.Target is not { } source || source == errorSource);
    }

    protected override void OnDispose()
    {
    }
}

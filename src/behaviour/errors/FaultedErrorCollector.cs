using Verdalis;

namespace CobaltMarten;

/// <summary>Stands in where a collector has to exist but must never be used.</summary>
public sealed class FaultedErrorCollector : IErrorCollector
{
    public SimpleEvent<Error> OnErrorPushed => throw new InvalidOperationException();

    public IReadOnlyList<Error> Errors => throw new InvalidOperationException();

    public SimpleEvent OnDestroy => throw new InvalidOperationException();

    public bool Destroyed => throw new InvalidOperationException();

    public void PushError(Error err) => throw new InvalidOperationException();

    public void Resolve(object? errorSource) => throw new InvalidOperationException();

    public void Dispose() => throw new InvalidOperationException();
}

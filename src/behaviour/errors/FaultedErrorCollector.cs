using Verdalis;

namespace CobaltMarten;

/// <summary>Stands in where a collector has to exist but must never be used. Disposing it does nothing.</summary>
public sealed class FaultedErrorCollector : IErrorCollector
{
    public SimpleEvent<Error> OnErrorPushed => throw Unusable();

    public IReadOnlyList<Error> Errors => throw Unusable();

    public SimpleEvent OnDestroy => throw Unusable();

    public bool Destroyed => throw Unusable();

    public void PushError(Error err) => throw Unusable();

    public void Resolve(object? errorSource) => throw Unusable();

    public void Dispose()
    {
    }

    private static InvalidOperationException Unusable() =>
        new("This holder keeps no errors: give the blackboard that owns it a collector of its own, and push errors there.");
}

/*
 * Lets callers push, read and resolve errors through the collector given as linkAgent. Reads and
 * Resolve go straight to that collector, but a push goes to CentralErrorProcessor instead,
 * reported under the linked collector. The constructor registers the link there, and OnDispose
 * takes the registration back without disposing the linked collector.
 */
using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>Lets an engine object speak through another object's collector. It stores nothing itself.</summary>
public sealed class ErrorCollectorLink : Destroyable, IErrorCollectorWithRootObject
{
    private readonly IErrorCollector? _linkAgent;

    public ErrorCollectorLink(IErrorCollector? linkAgent, EngineObject rootObject)
    {
        _linkAgent = linkAgent;
        RootObject = rootObject;
        CentralErrorProcessor.Register(this);
    }

    public EngineObject RootObject { get; }

    public SimpleEvent<Error>? OnErrorPushed => _linkAgent?.OnErrorPushed;

    public IReadOnlyList<Error>? Errors => _linkAgent?.Errors;

    public void PushError(Error err)
    {
        // The null check comes first, so a null error throws even when the link stands for
        // nothing. A linked collector without a root object gets no report.
        ArgumentNullException.ThrowIfNull(err);
        if (_linkAgent is IErrorCollectorWithRootObject target)
            CentralErrorProcessor.ReportError(err, target);
    }

    public void Resolve(object? errorSource) => _linkAgent?.Resolve(errorSource);

    protected override void OnDispose() => CentralErrorProcessor.Unregister(this);
}

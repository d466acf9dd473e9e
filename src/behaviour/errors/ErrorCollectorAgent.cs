using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The top collector of an engine object. It reports every push, also of a recurring error.</summary>
public sealed class ErrorCollectorAgent : BasicErrorCollector, IErrorCollectorWithRootObject
{
    public ErrorCollectorAgent(EngineObject rootObject)
    {
        RootObject = rootObject;
        CentralErrorProcessor.Register(this);
    }

    public EngineObject RootObject { get; }

    public override void PushError(Error err)
    {
        ArgumentNullException.ThrowIfNull(err);
        CentralErrorProcessor.ReportError(err, this);
        base.PushError(err);
    }

    protected override void OnDispose() => CentralErrorProcessor.Unregister(this);
}

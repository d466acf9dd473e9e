namespace CobaltMarten;

/// <summary>One source's own collector: it stores an error, then hands the source's view of it to the parent.</summary>
public sealed class ErrorBubbler(IErrorCollector parentCollector, Func<Error, Error> expander) : BasicErrorCollector
{
    private readonly IErrorCollector _parent = parentCollector ?? throw new ArgumentNullException(nameof(parentCollector));
    private readonly Func<Error, Error> _expander = expander ?? throw new ArgumentException(nameof(expander));

    public override void PushError(Error err)
    {
        base.PushError(err);
        try
        {
            _parent.PushError(_expander(err));
        }
        catch (Exception failure)
        {
            DLog.LogException(failure);
        }
    }

    public override void Resolve(object? errorSource) => _parent.Resolve(errorSource);
}

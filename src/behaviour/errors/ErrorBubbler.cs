using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A source that a bubbler tells of its errors directly, as a listener of its event would be told.</summary>
internal interface IBubblingErrorSource
{
    Error Expand(Error err);

    /// <summary>The source's view of an error, made even of one that is already the source's kind.</summary>
    Error Wrap(Error err);

    void OnErrorReached(Error err);
}

/// <summary>One source's own collector: it stores an error, then hands the source's view of it to the parent.</summary>
public sealed class ErrorBubbler : BasicErrorCollector
{
    private readonly IErrorCollector _parent;

    // The expander of the public constructor, or the source whose view of an error goes to the parent.
    private readonly object _expand;
    private Mode _mode;
    private bool _telling;

    public ErrorBubbler(IErrorCollector parentCollector, Func<Error, Error> expander)
    {
        _parent = parentCollector ?? throw new ArgumentNullException(nameof(parentCollector));
        _expand = expander ?? throw new ArgumentException(nameof(expander));
        _mode = Mode.Expander;
    }

    /// <summary>A bubbler for a source, which hears of each new error before the listeners of the event.</summary>
    internal ErrorBubbler(IErrorCollector parentCollector, IBubblingErrorSource source)
    {
        _parent = parentCollector ?? throw new ArgumentNullException(nameof(parentCollector));
        _expand = source;
        _mode = Mode.Telling;
    }

    /// <summary>A bubbler that hands on each error as <paramref name="source"/> wraps it, without telling the source.</summary>
    internal static ErrorBubbler Wrapping(IErrorCollector parentCollector, IBubblingErrorSource source) =>
        new(parentCollector, source) { _mode = Mode.Wrapping };

    public override void PushError(Error err)
    {
        base.PushError(err);
        try
        {
            _parent.PushError(_mode switch
            {
                Mode.Expander => ((Func<Error, Error>)_expand)(err),
                Mode.Wrapping => ((IBubblingErrorSource)_expand).Wrap(err),
                _ => ((IBubblingErrorSource)_expand).Expand(err),
            });
        }
        catch (Exception failure)
        {
            DLog.LogException(failure);
        }
    }

    public override void Resolve(object? errorSource) => _parent.Resolve(errorSource);

    /// <summary>
    /// The source no longer hears of errors; its view of them still goes to the parent. False if it is not this one's source.
    /// </summary>
    internal bool ReleaseSource(IBubblingErrorSource source)
    {
        if (_mode is Mode.Expander or Mode.Wrapping || !ReferenceEquals(_expand, source))
            return false;

        _mode = Mode.Released;
        return true;
    }

    private protected override void Announce(Error err)
    {
        // As with the event alone, an error pushed while the news of another is told is told to no one.
        if (_telling)
            return;

        _telling = true;
        try
        {
            TellSource(err);
            base.Announce(err);
        }
        finally
        {
            _telling = false;
        }
    }

    private void TellSource(Error err)
    {
        try
        {
            if (_mode == Mode.Telling)
                ((IBubblingErrorSource)_expand).OnErrorReached(err);
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
        }
    }

    private enum Mode : byte
    {
        Expander,

        // The source expands each error and hears of it first.
        Telling,

        // The source expands each error, but no longer hears of it.
        Released,

        // The source wraps each error, and does not hear of it.
        Wrapping,
    }
}

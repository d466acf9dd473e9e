using System.Text;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A recorded failure: one exception, wrapped once by each kind of object that it passed on its way up.</summary>
public abstract class Error
{
    private readonly Exception? _exception;

    protected Error(Exception exception, object? errorSource)
    {
        _exception = exception;
        ErrorSource = new WeakReference(errorSource);
    }

    protected Error(Error innerError)
    {
        InnerError = innerError;
        ErrorSource = innerError.ErrorSource;
    }

    public Error? InnerError { get; }

    /// <summary>The object that failed first.</summary>
    public WeakReference ErrorSource { get; }

    public Exception? Exception => _exception ?? InnerError?.Exception;

    public ErrorEncounteredException ToException() => new(this);

    public void Throw() => throw ToException();

    /// <summary>The message followed by the exception's own message and stack trace.</summary>
    public string Print() => $"{this}\nEX: {Exception?.Message}\n{Exception?.StackTrace}";

    public override string ToString()
    {
        var text = new StringBuilder().AppendLine($"EX: [{Exception?.GetType().Name}] {Exception?.Message}");
        AppendChain(text);
        return text.ToString();
    }

    /// <summary>Whether both are equally deep and come from one live source and one exception type.</summary>
    public virtual bool IsSimilar(Error? error)
    {
        if (error is null || ReferenceEquals(this, error))
            return error is not null;

        if (InnerError is not null)
            return InnerError.IsSimilar(error.InnerError);

        return error.InnerError is null
            && ErrorSource.Target is { } source
            && ReferenceEquals(source, error.ErrorSource.Target)
            && Exception is { } exception
            && exception.GetType() == error.Exception?.GetType();
    }

    /// <summary>Appends the lines that say where this link of the chain stands.</summary>
    protected abstract void BuildInfo(StringBuilder textBuilder);

    /// <summary>Names a root object by its place in the scene, or by its type when it has none.</summary>
    protected static string DescribeRoot(EngineObject? root) => root switch
    {
        null or { IsDestroyed: true } => "Null",
        SceneNode node => node.GetHierarchyPath(),
        Component component => component.Node.GetHierarchyPath(),
        _ => root.GetType().ToString(),
    };

    private void AppendChain(StringBuilder text)
    {
        InnerError?.AppendChain(text);
        BuildInfo(text);
    }
}

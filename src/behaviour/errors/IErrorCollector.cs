using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>Where framework objects put their errors instead of throwing them.</summary>
public interface IErrorCollector : IDestroyable, IDisposable
{
    /// <summary>Raised for an error unlike any stored one. Null on a link that stands for nothing.</summary>
    SimpleEvent<Error>? OnErrorPushed { get; }

    /// <summary>The latest errors, oldest first. Null on a link that stands for nothing.</summary>
    IReadOnlyList<Error>? Errors { get; }

    void PushError(Error err);

    /// <summary>Forgets the errors of a source, and those whose source is gone.</summary>
    void Resolve(object? errorSource);
}

/// <summary>The top of a chain of collectors, which speaks for one engine object.</summary>
public interface IErrorCollectorWithRootObject : IErrorCollector
{
    EngineObject RootObject { get; }
}

/// <summary>An object that supplies the collector for what it hosts.</summary>
public interface IErrorCollectorOwner
{
    IErrorCollector? ErrorCollector { get; }
}

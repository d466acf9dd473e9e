using System.Runtime.Loader;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Knows the top collector of every root object, and announces and logs the errors that reach one.</summary>
public static class CentralErrorProcessor
{
    // Weak, so that a collector that nobody disposed keeps neither its root nor a sub-app's code alive.
    private static readonly CollectorTable Collectors = new();

    private static Action<Error, IErrorCollectorWithRootObject>? _onErrorCollected;

    static CentralErrorProcessor() => Engine.Stopped += () =>
    {
        Collectors.Clear();
        _onErrorCollected = null;
    };

    /// <summary>Raised for every reported error. A sub-app's handler is removed when its code unloads.</summary>
    public static event Action<Error, IErrorCollectorWithRootObject> OnErrorCollected
    {
        add
        {
            _onErrorCollected += value;
            if (value.Method.Module.Assembly is { IsCollectible: true } code)
                AssemblyLoadContext.GetLoadContext(code)?.Unloading += _ => _onErrorCollected -= value;
        }

        remove => _onErrorCollected -= value;
    }

    public static IEnumerable<IErrorCollectorWithRootObject> AllCollectors => Collectors.Select(entry => entry.Value);

    public static IErrorCollectorWithRootObject CreateCollector(EngineObject rootObject) => new ErrorCollectorAgent(rootObject);

    /// <summary>A collector through which <paramref name="rootObject"/> speaks as the owner of another one.</summary>
    public static IErrorCollectorWithRootObject CreateCollector(IErrorCollector? errorCollector, EngineObject rootObject) =>
        new ErrorCollectorLink(errorCollector, rootObject);

    /// <summary>Stores a collector under its root object, in place of any other.</summary>
    public static void Register(IErrorCollectorWithRootObject errorCollector)
    {
        ArgumentNullException.ThrowIfNull(errorCollector);
        ArgumentNullException.ThrowIfNull(errorCollector.RootObject);
        Collectors.Set(errorCollector.RootObject, errorCollector);
    }

    /// <summary>Removes whichever collector is stored under this one's root object.</summary>
    public static void Unregister(IErrorCollectorWithRootObject? errorCollector)
    {
        if (errorCollector is not null)
            Collectors.Remove(errorCollector.RootObject);
    }

    public static void ReportError(Error error, IErrorCollectorWithRootObject errorCollector)
    {
        _onErrorCollected?.Invoke(error, errorCollector);
        DLog.LogException(error.ToException(), errorCollector.RootObject);
    }

    /// <summary>Forgets the collectors of destroyed root objects.</summary>
    public static void CheckCollectors()
    {
        foreach (var (root, _) in Collectors.ToArray())
        {
            if (root.IsDestroyed)
                Collectors.Remove(root);
        }
    }
}

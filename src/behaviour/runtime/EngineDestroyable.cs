using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>Lets an engine object own listeners. They notice its end through <see cref="Destroyed"/>, not by the event.</summary>
public sealed class EngineDestroyable(EngineObject? obj) : IDestroyable, IDisposable
{
    private EngineObject? _obj = obj;

    public SimpleEvent OnDestroy { get; } = new();

    public bool Destroyed => !_obj.IsAlive();

    public static implicit operator EngineDestroyable(SceneNode node) => new(node);

    /// <summary>Ends this wrapper and leaves the engine object alone.</summary>
    public void Dispose()
    {
        OnDestroy.Trigger();
        _obj = null;
    }
}

/// <summary>Makes owners of listeners out of engine objects.</summary>
public static class EngineDestroyableExtensions
{
    /// <summary>A new wrapper at every call.</summary>
    public static EngineDestroyable GetDestroyable(this EngineObject? obj) => new(obj);
}

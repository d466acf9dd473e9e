namespace Lumwick.Orvu.SimWorld;

/// <summary>A world-wide service that the world disposes at tear-down.</summary>
public interface IProcessor : IDisposable;

/// <summary>A processor that code reaches through its type, from its construction until it is disposed.</summary>
public abstract class SingletonProcessor<T> : Destroyable, IProcessor
    where T : SingletonProcessor<T>
{
    protected SingletonProcessor() => InstanceMaybe = (T)this;

    public static T Instance => InstanceMaybe ?? throw new NullReferenceException(typeof(T).FullName);

    public static T? InstanceMaybe { get; private set; }

    public virtual void OnStageStateChanged(SimWorldStage stage)
    {
    }

    /// <summary>An override must call this, or the disposed processor stays published.</summary>
    protected override void OnDispose() => InstanceMaybe = null;
}

/// <summary>Documents which processor a class needs.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class EnsureProcessorAttribute(Type processorType) : Attribute
{
    public Type ProcessorType { get; } = processorType;
}

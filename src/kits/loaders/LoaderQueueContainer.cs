namespace Lumwick.Orvu.Kits;

/// <summary>A component that makes a queue and, when asked to, gives it to every loader below its node.</summary>
public abstract class LoaderQueueContainer : SceneBehaviour
{
    public bool operateChildrenLoaders;

    public abstract ILoaderQueue QueueInstance { get; }

    protected override void OnCreated()
    {
        OnAwake();
        if (!operateChildrenLoaders)
            return;

        var loaders = Common.ListPool<LoaderBase>.Get();
        Node.GetComponentsBelow(loaders, includeInactive: true);
        foreach (var loader in loaders)
            loader.Queue = QueueInstance;

        Common.ListPool<LoaderBase>.Recycle(loaders);
    }

    protected virtual void OnAwake()
    {
    }
}

/// <summary>A container of a <see cref="BasicLoaderQueue"/>.</summary>
public sealed class BasicLoaderQueueContainer : LoaderQueueContainer
{
    public int maxConcurrentCount = 5;

    private BasicLoaderQueue? _queue;

    public override ILoaderQueue QueueInstance => _queue ??= new BasicLoaderQueue { MaxConcurrentCount = maxConcurrentCount };

    protected override void OnAwake() => _queue = new BasicLoaderQueue { MaxConcurrentCount = maxConcurrentCount };
}

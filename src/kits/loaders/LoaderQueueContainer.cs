namespace Lumwick.Orvu.Kits;

/// <summary>A component that makes a queue and, when asked to, gives it to every loader below its node.</summary>
public abstract class LoaderQueueContainer : SceneBehaviour
{
#pragma warning disable IDE1006 // Sub-app scenes set it by this name.
    public bool operateChildrenLoaders;
#pragma warning restore IDE1006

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
#pragma warning disable IDE1006 // Sub-app scenes set it by this name.
    public int maxConcurrentCount = 5;
#pragma warning restore IDE1006

    private BasicLoaderQueue? _queue;

    public override ILoaderQueue QueueInstance => _queue ??= new BasicLoaderQueue { MaxConcurrentCount = maxConcurrentCount };

    protected override void OnAwake() => _queue = new BasicLoaderQueue { MaxConcurrentCount = maxConcurrentCount };
}

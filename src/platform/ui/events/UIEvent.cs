namespace Lumwick.Platform.UI;

/// <summary>One kind of event, and the ways it reaches the enabled components that handle it.</summary>
public sealed class UIEvent<THandler, TData>(Action<THandler, TData> deliver)
    where THandler : class
{
    /// <summary>Calls every handler on the node; one that throws is logged. False when the node has none.</summary>
    public bool Send(SceneNode? node, TData data)
    {
        using var handlers = ActiveComponents<THandler>.Of(node);
        foreach (var handler in handlers)
        {
            if (handler.IsAlive())
                Guarded.Call(handler, data, deliver);
        }

        return handlers.Count > 0;
    }

    /// <summary>
    /// Sends the event to the nearest node that handles it, from <paramref name="node"/> up, and returns that node.
    /// </summary>
    public SceneNode? Bubble(SceneNode? node, TData data)
    {
        var target = FindHandler(node);
        Send(target, data);
        return target;
    }

    /// <summary>The nearest node that handles the event, from <paramref name="node"/> up.</summary>
    public SceneNode? FindHandler(SceneNode? node)
    {
        for (; node.IsAlive(); node = node.Parent)
        {
            using var handlers = ActiveComponents<THandler>.Of(node);
            if (handlers.Count > 0)
                return node;
        }

        return null;
    }
}

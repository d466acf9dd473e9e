using System.Collections.Immutable;

namespace Tidewrack;

/// <summary>Hears that the saved member <paramref name="propertyName"/> of <paramref name="obj"/> changed.</summary>
public delegate void PropertyChangeEventHandler<in T>(T obj, string propertyName);

/// <summary>Reports changes of saved members.</summary>
public interface ISvPropertyChanged<out T>
{
    event PropertyChangeEventHandler<T>? PropertyChanged;
}

/// <summary>
/// The handlers of a <c>PropertyChanged</c> event. A multicast delegate will not do: it refuses to combine a handler for
/// a record's own type with one for a base type, and a collection of a base type subscribes just such a handler.
/// </summary>
internal struct PropertyChangeHandlers<T>()
{
    private ImmutableArray<PropertyChangeEventHandler<T>> _handlers = [];

    public void Add(PropertyChangeEventHandler<T>? handler)
    {
        if (handler is not null)
            ImmutableInterlocked.Update(ref _handlers, static (all, added) => all.Add(added), handler);
    }

    public void Remove(PropertyChangeEventHandler<T>? handler)
    {
        if (handler is not null)
            ImmutableInterlocked.Update(ref _handlers, WithoutLast, handler);
    }

    public readonly void Raise(T sender, string propertyName)
    {
        foreach (var handler in _handlers)
            handler(sender, propertyName);
    }

    private static ImmutableArray<PropertyChangeEventHandler<T>> WithoutLast(
        ImmutableArray<PropertyChangeEventHandler<T>> all, PropertyChangeEventHandler<T> handler)
    {
        var index = all.LastIndexOf(handler);
        return index < 0 ? all : all.RemoveAt(index);
    }
}

namespace Tidewrack;

/// <summary>Hears that the saved member <paramref name="propertyName"/> of <paramref name="obj"/> changed.</summary>
public delegate void PropertyChangeEventHandler<in T>(T obj, string propertyName);

/// <summary>Reports changes of saved members.</summary>
public interface ISvPropertyChanged<out T>
{
    event PropertyChangeEventHandler<T>? PropertyChanged;
}

/// <summary>
/// Hears the changes of a record or collection as its <c>PropertyChanged</c> handlers do. The members and collections of
/// this library listen so, which spares each of them a delegate.
/// </summary>
internal interface IChangeListener
{
    void OnChanged(object sender, string propertyName);
}

/// <summary>
/// A record or collection that takes <see cref="IChangeListener"/>s beside its <c>PropertyChanged</c> handlers.
/// </summary>
internal interface IChangeSource
{
    void AddListener(IChangeListener listener);

    void RemoveListener(IChangeListener listener);
}

/// <summary>
/// The handlers of a <c>PropertyChanged</c> event. A multicast delegate will not do: it refuses to combine a handler for
/// a record's own type with one for a base type, and a collection of a base type subscribes just such a handler.
/// </summary>
/// <remarks>
/// Most records have a single listener, so one is held as it is, and only more than one in an array. Either is replaced,
/// never changed, so that a change that is raised while handlers come and go reaches those that were there when it began.
/// </remarks>
internal struct PropertyChangeHandlers<T>
{
    // Null, a handler, a listener, or an array of several of them in the order they came.
    private object? _state;

    public void Add(PropertyChangeEventHandler<T>? handler)
    {
        if (handler is not null)
            AddEntry(handler);
    }

    public void Remove(PropertyChangeEventHandler<T>? handler)
    {
        if (handler is not null)
            RemoveEntry(handler);
    }

    public void Add(IChangeListener listener) => AddEntry(listener);

    public void Remove(IChangeListener listener) => RemoveEntry(listener);

    public readonly void Raise(T sender, string propertyName)
    {
        switch (_state)
        {
            case null:
                return;
            case object[] all:
                foreach (var entry in all)
                    Call(entry, sender, propertyName);

                return;
            case var one:
                Call(one, sender, propertyName);
                return;
        }
    }

    private static void Call(object entry, T sender, string propertyName)
    {
        if (entry is IChangeListener listener)
            listener.OnChanged(sender!, propertyName);
        else
            ((PropertyChangeEventHandler<T>)entry)(sender, propertyName);
    }

    private static object[] Appended(object[] all, object entry)
    {
        var longer = new object[all.Length + 1];
        all.CopyTo(longer, 0);
        longer[^1] = entry;
        return longer;
    }

    /// <summary>
    /// What is left when the last entry equal to <paramref name="entry"/> goes: a handler equals another of the same target
    /// and method, a listener only itself.
    /// </summary>
    private static object? Without(object? state, object entry)
    {
        if (state is not object[] all)
            return state is not null && Same(state, entry) ? null : state;

        var index = all.Length - 1;
        while (index >= 0 && !Same(all[index], entry))
            index--;

        if (index < 0)
            return state;

        if (all.Length == 2)
            return all[1 - index];

        var shorter = new object[all.Length - 1];
        Array.Copy(all, shorter, index);
        Array.Copy(all, index + 1, shorter, index, shorter.Length - index);
        return shorter;
    }

    // A record that listens may have an equality of its own, which must not make it stand for another.
    private static bool Same(object held, object entry) => held is Delegate ? held.Equals(entry) : ReferenceEquals(held, entry);

    private void AddEntry(object entry)
    {
        while (true)
        {
            var state = Volatile.Read(ref _state);
            var added = state switch
            {
                null => entry,
                object[] all => Appended(all, entry),
                _ => new[] { state, entry },
            };

            if (Interlocked.CompareExchange(ref _state, added, state) == state)
                return;
        }
    }

    private void RemoveEntry(object entry)
    {
        while (true)
        {
            var state = Volatile.Read(ref _state);
            var left = Without(state, entry);
            if (ReferenceEquals(left, state) || Interlocked.CompareExchange(ref _state, left, state) == state)
                return;
        }
    }
}

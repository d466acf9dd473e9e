namespace Tidewrack;

/// <summary>The kinds of change of an observable collection.</summary>
public enum CollectionChangedAction
{
    /// <summary>Items came in, or the whole content is presented again.</summary>
    Add,

    /// <summary>An item took the place of another, or changed itself.</summary>
    Replace,

    Remove,

    /// <summary>The whole content is dropped or exchanged.</summary>
    Reset,
}

/// <summary>Hears one change of an observable collection.</summary>
public delegate void CollectionChanged<TElem>(CollectionChangeInfo<TElem> changeInfo);

/// <summary>Reports changes of a collection's content.</summary>
public interface ISvCollectionChanged<TElem>
{
    event CollectionChanged<TElem>? CollectionChanged;
}

/// <summary>One change of an observable collection. Its lists are not copies, and may change after it was raised.</summary>
public readonly struct CollectionChangeInfo<T>
{
    /// <summary>The starting index of a side that has no items, and of every change of a dictionary.</summary>
    internal const int NoIndex = -1;

    private CollectionChangeInfo(CollectionChangedAction action, int oldIndex, int newIndex) =>
        (Action, OldStartingIndex, NewStartingIndex) = (action, oldIndex, newIndex);

    public CollectionChangedAction Action { get; }

    /// <summary>Whether the change is told by <see cref="NewItem"/> and <see cref="OldItem"/> rather than by the lists.</summary>
    public bool IsSingleItem { get; private init; }

    public T? NewItem { get; private init; }

    public T? OldItem { get; private init; }

    public IReadOnlyList<T>? NewItems { get; private init; }

    public IReadOnlyList<T>? OldItems { get; private init; }

    public int NewStartingIndex { get; }

    public int OldStartingIndex { get; }

    public static CollectionChangeInfo<T> Reset() => new(CollectionChangedAction.Reset, NoIndex, NoIndex) { IsSingleItem = true };

    public static CollectionChangeInfo<T> Add(T newItem, int index) =>
        new(CollectionChangedAction.Add, NoIndex, index) { IsSingleItem = true, NewItem = newItem };

    public static CollectionChangeInfo<T> Add(IReadOnlyList<T> newItems, int index) =>
        new(CollectionChangedAction.Add, NoIndex, index) { NewItems = newItems };

    public static CollectionChangeInfo<T> Remove(T oldItem, int index) =>
        new(CollectionChangedAction.Remove, index, NoIndex) { IsSingleItem = true, OldItem = oldItem };

    public static CollectionChangeInfo<T> Remove(IReadOnlyList<T> oldItems, int index) =>
        new(CollectionChangedAction.Remove, index, NoIndex) { OldItems = oldItems };

    public static CollectionChangeInfo<T> Replace(T oldItem, T newItem, int newIndex) =>
        new(CollectionChangedAction.Replace, newIndex, newIndex) { IsSingleItem = true, OldItem = oldItem, NewItem = newItem };

    public static CollectionChangeInfo<T> Replace(
        IReadOnlyList<T> oldItems, int oldIndex, IReadOnlyList<T> newItems, int newIndex) =>
        new(CollectionChangedAction.Replace, oldIndex, newIndex) { OldItems = oldItems, NewItems = newItems };
}

using System.Collections;

namespace Tidewrack;

/// <summary>
/// The operations of <see cref="ObservableArray{T}"/> and <see cref="ObservableArraySavable{T}"/>. The length is fixed.
/// </summary>
public abstract class ObservableArrayBase<TCol, T> : ObservableSequence<TCol, T, T[]>
    where TCol : ObservableArrayBase<TCol, T>
{
    private protected ObservableArrayBase(string propName, T[]? src, bool saveSeparately)
        : base(propName, src, saveSeparately)
    {
    }

    public sealed override bool IsFixedSize => true;

    public sealed override void Add(T item) => throw new NotSupportedException();

    public sealed override void Insert(int index, T item) => throw new NotSupportedException();

    public sealed override bool Remove(T item) => throw new NotSupportedException();

    public sealed override void RemoveAt(int index) => throw new NotSupportedException();

    public sealed override void Clear() => throw new NotSupportedException();

    public ArrayEnumerator GetEnumerator() => new(Source);

    private protected sealed override IEnumerator<T> Enumerate() => GetEnumerator();

    private protected sealed override T ItemAt(int index) => Source[index];

    private protected sealed override void SaveWhole(Serializer serializer, SerializeContext ctx) =>
        serializer.SaveArray(Source, ctx);

    /// <summary>Walks the slots without allocating. It sees writes that are made on the way.</summary>
    public struct ArrayEnumerator(T[] array) : IEnumerator<T>
    {
        private int _next;

        public T Current { get; private set; } = default!;

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var hasNext = _next < array.Length;
            Current = hasNext ? array[_next++] : default!;
            return hasNext;
        }

        public void Reset() => (_next, Current) = (0, default!);

        public readonly void Dispose()
        {
        }
    }
}

/// <summary>An observable array that is stored as a whole.</summary>
public class ObservableArray<T>(string propName, T[]? src, bool saveSeparately)
    : ObservableArrayBase<ObservableArray<T>, T>(propName, src, saveSeparately);

/// <summary>An observable array of records. Stored separately, each item lies under the index of its slot.</summary>
public sealed class ObservableArraySavable<T>(string propName, T[]? src, bool saveSeparately)
    : ObservableArrayBase<ObservableArraySavable<T>, T>(propName, src, saveSeparately)
    where T : ISavable?
{
    private protected override bool StoresItemByItem => true;

    private protected override void Store(Serializer serializer, SerializeContext? ctx, CollectionChangeInfo<T> e) =>
        ObservableCollectionSavable<T>.TrySaveItems(this, serializer, ctx, e);
}

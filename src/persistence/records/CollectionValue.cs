namespace Tidewrack;

/// <summary>
/// What a collection member keeps: its container and, once used, the observable wrapper around it. A record that describes
/// its members as fields holds one of these for each collection.
/// </summary>
/// <remarks>
/// One word: the container alone, the wrapper, which holds the container, or a mark. Only a container that waits for its wrapper,
/// or one put in place while the old wrapper lets go, takes an object for the two.
/// </remarks>
public struct CollectionValue
{
    // Stands for a container that was read empty, which is made only when it is first used: most stay empty and are never
    // looked at.
    private static readonly object ReadEmptyMark = new();

    // While a container that was read holds nothing, its wrapper waits for its first use, and then takes the dirty flag that it
    // would have had by then. These stand in the wrapper's place meanwhile.
    private static readonly object WaitingCleanMark = new();
    private static readonly object WaitingDirtyMark = new();

    // A waiting wrapper with no container, or with one that was read empty, needs no object of its own.
    private static readonly Pair[] MarkedPairs =
    [
        new(null, WaitingCleanMark), new(null, WaitingDirtyMark),
        new(ReadEmptyMark, WaitingCleanMark), new(ReadEmptyMark, WaitingDirtyMark),
    ];

    // Null, the container, the wrapper that holds it, or a pair.
    private object? _state;

    /// <summary>The container as far as it is made: null for one that was read empty and has not been used since.</summary>
    internal readonly object? Source => ReferenceEquals(StoredSource, ReadEmptyMark) ? null : StoredSource;

    internal readonly bool ReadEmpty => ReferenceEquals(StoredSource, ReadEmptyMark);

    /// <summary>Whether there is a container, made or still to be made.</summary>
    internal readonly bool HasSource => StoredSource is not null;

    internal readonly ObservableCollection? Wrapper => StoredWrapper as ObservableCollection;

    /// <summary>
    /// The flag that a waiting wrapper takes when it is made; null when none waits. Set only while there is no wrapper.
    /// </summary>
    internal bool? WaitingDirty
    {
        readonly get => ReferenceEquals(StoredWrapper, WaitingCleanMark) ? false
            : ReferenceEquals(StoredWrapper, WaitingDirtyMark) ? true
            : null;
        set => Keep(StoredSource, value switch
        {
            null => null,
            true => WaitingDirtyMark,
            false => WaitingCleanMark,
        });
    }

    // The container, the mark of one read empty, or null.
    private readonly object? StoredSource => _state switch
    {
        null => null,
        Pair pair => pair.Source,
        ObservableCollection wrapper => wrapper.SourceObject,
        var container => container,
    };

    // The wrapper, the mark of a waiting one, or null.
    private readonly object? StoredWrapper => _state switch
    {
        Pair pair => pair.Wrapper,
        ObservableCollection wrapper => wrapper,
        _ => null,
    };

    internal void SetSource(object? source) => Keep(source, StoredWrapper);

    /// <summary>Stands for a container that was read empty; a container that the reading gave holds nothing to keep.</summary>
    internal void SetReadEmpty() => Keep(ReadEmptyMark, StoredWrapper);

    /// <summary>Puts a wrapper in place, or takes it away; either ends the wait of one.</summary>
    internal void SetWrapper(ObservableCollection? wrapper) => Keep(StoredSource, wrapper);

    /// <summary>Puts a container in place that the record keeps apart from its wrapper, which is about to let go of its own.
    /// </summary>
    internal void SetSourceApart(object? source) => _state = StoredWrapper is { } wrapper ? new Pair(source, wrapper) : source;

    /// <summary>Puts a wrapper in place that holds the container from now on, ending the wait of one.</summary>
    internal void Wrap(ObservableCollection wrapper) => _state = wrapper;

    /// <summary>Keeps the same container and wrapper in one word, where the wrapper has come to hold the container.</summary>
    internal void Compact() => Keep(StoredSource, StoredWrapper);

    private void Keep(object? source, object? wrapper)
    {
        if (wrapper is null)
            _state = source;
        else if (wrapper is ObservableCollection made && ReferenceEquals(made.SourceObject, source))
            _state = made;
        else
            _state = MarkedPair(source, wrapper) ?? new Pair(source, wrapper);
    }

    private static Pair? MarkedPair(object? source, object? wrapper)
    {
        foreach (var pair in MarkedPairs)
        {
            if (ReferenceEquals(pair.Source, source) && ReferenceEquals(pair.Wrapper, wrapper))
                return pair;
        }

        return null;
    }

    /// <summary>A container with a mark in its wrapper's place, a mark with either, or a container that its wrapper does not
    /// hold yet.</summary>
    private sealed class Pair(object? source, object? wrapper)
    {
        public object? Source { get; } = source;

        public object? Wrapper { get; } = wrapper;
    }
}

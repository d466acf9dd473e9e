namespace Tidewrack;

/// <summary>
/// What a collection member keeps: its container and, once used, the observable wrapper around it. A record that describes
/// its members as fields holds one of these for each collection.
/// </summary>
/// <remarks>Two words, so that a record is no larger for it than for a reference to a member object.</remarks>
public struct CollectionValue
{
    // Stands for a container that was read empty, which is made only when it is first used: most stay empty and are never
    // looked at.
    private static readonly object ReadEmptyMark = new();

    // While a container that was read holds nothing, its wrapper waits for its first use, and then takes the dirty flag that it
    // would have had by then. These stand in the wrapper's place meanwhile.
    private static readonly object WaitingCleanMark = new();
    private static readonly object WaitingDirtyMark = new();

    // The container, the mark of one read empty, or null.
    private object? _source;

    // The wrapper, the mark of a waiting one, or null.
    private object? _wrapper;

    /// <summary>The container as far as it is made: null for one that was read empty and has not been used since.</summary>
    internal readonly object? Source => ReferenceEquals(_source, ReadEmptyMark) ? null : _source;

    internal readonly bool ReadEmpty => ReferenceEquals(_source, ReadEmptyMark);

    /// <summary>Whether there is a container, made or still to be made.</summary>
    internal readonly bool HasSource => _source is not null;

    internal readonly ObservableCollection? Wrapper => _wrapper as ObservableCollection;

    /// <summary>The flag that a waiting wrapper takes when it is made; null when none waits. Set only while there is no
    /// wrapper.</summary>
    internal bool? WaitingDirty
    {
        readonly get => ReferenceEquals(_wrapper, WaitingCleanMark) ? false
            : ReferenceEquals(_wrapper, WaitingDirtyMark) ? true
            : null;
        set => _wrapper = value switch
        {
            null => null,
            true => WaitingDirtyMark,
            false => WaitingCleanMark,
        };
    }

    internal void SetSource(object? source) => _source = source;

    /// <summary>Stands for a container that was read empty; a container that the reading gave holds nothing to keep.</summary>
    internal void SetReadEmpty() => _source = ReadEmptyMark;

    /// <summary>Puts a wrapper in place, or takes it away; either ends the wait of one.</summary>
    internal void SetWrapper(ObservableCollection? wrapper) => _wrapper = wrapper;
}

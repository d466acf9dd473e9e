namespace SaveFS;

/// <summary>The ways to compare the names in a directory.</summary>
/// <remarks>A directory's index is also searched by a name that lies in a path, without copying the name out.</remarks>
public sealed class NameComparer
    : IEqualityComparer<ReadOnlyMemory<char>>, IAlternateEqualityComparer<ReadOnlySpan<char>, ReadOnlyMemory<char>>
{
    private readonly StringComparison _comparison;

    private NameComparer(StringComparison comparison) => _comparison = comparison;

    public static NameComparer Ordinal { get; } = new(StringComparison.Ordinal);

    public static NameComparer IgnoreCase { get; } = new(StringComparison.OrdinalIgnoreCase);

    public bool Equals(ReadOnlyMemory<char> x, ReadOnlyMemory<char> y) => Equals(x.Span, y.Span);

    public int GetHashCode(ReadOnlyMemory<char> obj) => GetHashCode(obj.Span);

    public bool Equals(ReadOnlySpan<char> alternate, ReadOnlyMemory<char> other) => Equals(alternate, other.Span);

    public int GetHashCode(ReadOnlySpan<char> alternate) =>
        _comparison == StringComparison.Ordinal ? string.GetHashCode(alternate) : string.GetHashCode(alternate, _comparison);

    // Every path's every name is looked up by these: the ordinal ones take the direct way rather than through the switch on
    // the kind of comparison, and give the same answers.
    private bool Equals(ReadOnlySpan<char> x, ReadOnlySpan<char> y) =>
        _comparison == StringComparison.Ordinal ? x.SequenceEqual(y) : x.Equals(y, _comparison);

    public ReadOnlyMemory<char> Create(ReadOnlySpan<char> alternate) => alternate.ToString().AsMemory();
}

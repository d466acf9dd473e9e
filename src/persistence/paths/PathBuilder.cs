namespace Tidewrack;

/// <summary>Builds a save path such as <c>R.Items/7.Pos</c> in a fixed buffer, without allocating.</summary>
public sealed class PathBuilder(int maxLength) : IEqualityComparer<PathBuilder>
{
    public const int defaultMaxLength = 1024;
    public const char propertySaperator = '.';
    private const char CollectionSeparator = '/';

    private readonly char[] _memory = new char[maxLength];
    private readonly List<PathSegment> _segments = [];

    // The string that each segment was pushed as, if it was one, so that asking for the segment's text finds it again.
    private readonly List<string?> _texts = [];

    public PathBuilder()
        : this(defaultMaxLength)
    {
    }

    /// <summary>How a segment is joined to what precedes it.</summary>
    public enum Type
    {
        /// <summary>A member of a record, joined with a dot.</summary>
        Property,

        /// <summary>An entry of a collection, joined with a slash.</summary>
        Collection,
    }

    public bool IsEmpty => _segments.Count == 0;

    public int SegmentCount => _segments.Count;

    public int MaxLength => _memory.Length;

    private int Length => IsEmpty ? 0 : _segments[^1].end;

    public static char GetSeperateChar(Type type) => type switch
    {
        Type.Property => propertySaperator,
        Type.Collection => CollectionSeparator,
        _ => throw new NotSupportedException($"{type} is not a kind of path segment."),
    };

    /// <summary>Appends a segment. A push that fails leaves the path as it was.</summary>
    public PathBuilder Push(ReadOnlySpan<char> segment, Type type) => Push(segment, type, text: null);

    /// <inheritdoc cref="Push(ReadOnlySpan{char}, Type)"/>
    public PathBuilder Push(string segment, Type type) => Push(segment, type, segment);

    /// <summary>Appends a segment until the scope is disposed.</summary>
    public PushScope UsePush(ReadOnlySpan<char> segment, Type type) => new(Push(segment, type));

    /// <inheritdoc cref="UsePush(ReadOnlySpan{char}, Type)"/>
    public PushScope UsePush(string segment, Type type) => new(Push(segment, type));

    private PathBuilder Push(ReadOnlySpan<char> segment, Type type, string? text)
    {
        if (segment.IsEmpty)
            throw new ArgumentNullException(nameof(segment));

        var start = Length;
        if (!IsEmpty)
            _memory[start++] = GetSeperateChar(type);

        if (!segment.TryCopyTo(_memory.AsSpan(start)))
            throw new ArgumentException($"\"{segment}\" makes the path \"{this}\" longer than {MaxLength}.", nameof(segment));

        _segments.Add(new PathSegment(type, start, start + segment.Length));
        _texts.Add(text);
        return this;
    }

    public PathBuilder Pop()
    {
        PopAsSpan();
        return this;
    }

    public ReadOnlySpan<char> PopAsSpan() => PopAsSpan(out _);

    /// <summary>Removes the last segment. Its characters stay valid until the next push.</summary>
    public ReadOnlySpan<char> PopAsSpan(out Type type)
    {
        if (IsEmpty)
            throw new InvalidOperationException("no more segments");

        (type, var range) = _segments[^1];
        _segments.RemoveAt(_segments.Count - 1);
        _texts.RemoveAt(_texts.Count - 1);
        return _memory.AsSpan(range);
    }

    public string PopString() => PopAsSpan().ToString();

    public string PopString(out Type type) => PopAsSpan(out type).ToString();

    public ReadOnlySpan<char> GetSegmentSpan(Index segmentIndex)
    {
        var offset = segmentIndex.GetOffset(_segments.Count);
        if (offset < 0 || offset >= _segments.Count)
            throw new ArgumentOutOfRangeException(nameof(segmentIndex));

        return _memory.AsSpan(_segments[offset].Range);
    }

    /// <summary>The segment's text: the very string it was pushed as, or a new one.</summary>
    public string GetSegmentString(Index segmentIndex)
    {
        var span = GetSegmentSpan(segmentIndex);
        return _texts[segmentIndex.GetOffset(_texts.Count)] ?? span.ToString();
    }

    /// <summary>Makes the empty <paramref name="target"/> an equal copy.</summary>
    public void CopyTo(PathBuilder target)
    {
        if (!target.IsEmpty)
            throw new ArgumentException("target PathBuilder is not empty, cannot copy");

        if (target.MaxLength < MaxLength)
            throw new ArgumentException("target PathBuilder.MaxLength is shorter");

        AsSpan().CopyTo(target._memory);
        target._segments.AddRange(_segments);
        target._texts.AddRange(_texts);
    }

    public void Clear()
    {
        _segments.Clear();
        _texts.Clear();
    }

    public ReadOnlySpan<char> AsSpan() => _memory.AsSpan(0, Length);

    public override string ToString() => AsSpan().ToString();

    public override bool Equals(object? obj) => obj is PathBuilder other && AsSpan().SequenceEqual(other.AsSpan());

    public override int GetHashCode() => SvHelper.GetHashCodeFromSpan(AsSpan());

    public bool Equals(PathBuilder? x, PathBuilder? y) => object.Equals(x, y);

    public int GetHashCode(PathBuilder obj) => obj.GetHashCode();

    /// <summary>Where one segment lies in the buffer, without the separator before it.</summary>
    public readonly record struct PathSegment(Type type, int start, int end)
    {
        public Range Range => start..end;

        public void Deconstruct(out Type type, out Range range) => (type, range) = (this.type, Range);
    }

    /// <summary>Pops the segment of <c>UsePush</c> when disposed.</summary>
    public readonly struct PushScope(PathBuilder builder) : IDisposable
    {
        public void Dispose() => builder.Pop();
    }
}

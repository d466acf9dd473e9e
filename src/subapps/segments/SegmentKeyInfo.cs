namespace Lumwick.Orvu.SubAppSys;

/// <summary>The pieces of a key such as <c>en[s$forest]</c>: language, type and name. Each may be empty.</summary>
public readonly struct SegmentKeyInfo
{
    private readonly string? _key;
    private readonly Pieces _pieces;

    /// <exception cref="InvalidCastException">The key has another form.</exception>
    public SegmentKeyInfo(string key)
    {
        _key = string.IsNullOrEmpty(key) ? throw new ArgumentNullException(nameof(key)) : key;
        _pieces = Split(key);
    }

    /// <summary>The three pieces, in the order in which a key holds them.</summary>
    public enum PieceType
    {
        Language,
        SegmentType,
        SegmentName,
    }

    public ReadOnlySpan<char> Language => _key.AsSpan()[_pieces.Language];

    public ReadOnlySpan<char> SegmentType => _key.AsSpan()[_pieces.Type];

    public ReadOnlySpan<char> SegmentName => _key.AsSpan()[_pieces.Name];

    public static bool IsValidSegmentFormat(ReadOnlySpan<char> key) => TrySplit(key) is not null;

    /// <exception cref="InvalidCastException">The key has another form.</exception>
    public static ReadOnlySpan<char> GetPiece(ReadOnlySpan<char> key, PieceType pieceType)
    {
        var pieces = Split(key);
        return pieceType switch
        {
            PieceType.Language => key[pieces.Language],
            PieceType.SegmentType => key[pieces.Type],
            PieceType.SegmentName => key[pieces.Name],
            _ => throw new NotSupportedException($"A segment key has no piece {pieceType}."),
        };
    }

    private static Pieces Split(ReadOnlySpan<char> key) => TrySplit(key) ?? throw new InvalidCastException($"无效的附属文件key：{key}");

    private static Pieces? TrySplit(ReadOnlySpan<char> key)
    {
        var open = key.IndexOf('[');
        var dollar = IndexFrom(key, open, '$');
        var close = IndexFrom(key, dollar, ']');
        return close < 0 ? null : new(..open, (open + 1)..dollar, (dollar + 1)..close);
    }

    private static int IndexFrom(ReadOnlySpan<char> key, int start, char wanted) =>
        start >= 0 && key[start..].IndexOf(wanted) is >= 0 and var offset ? start + offset : -1;

    private readonly record struct Pieces(Range Language, Range Type, Range Name);
}

namespace Lumwick.Orvu.SimWorld;

/// <summary>Compares texts without regard to case, and can hash an absent one.</summary>
public readonly struct StringOrdinalIgnoreCaseComparer : IEqualityComparer<string?>
{
    public static StringOrdinalIgnoreCaseComparer Default => default;

    public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.OrdinalIgnoreCase);

    public int GetHashCode(string? obj) => obj?.GetHashCode(StringComparison.OrdinalIgnoreCase) ?? 0;
}

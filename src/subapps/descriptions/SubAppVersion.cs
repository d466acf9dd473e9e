namespace Lumwick.Orvu.SubAppSys;

/// <summary>A version as four numbers, ordered by each in turn.</summary>
public readonly struct SubAppVersion(int major, int minor, int build, long revision)
    : IEquatable<SubAppVersion>, IComparable<SubAppVersion>, IComparable, ICloneable
{
    public int Major { get; } = major;

    public int Minor { get; } = minor;

    public int Build { get; } = build;

    public long Revision { get; } = revision;

    private (int, int, int, long) Numbers => (Major, Minor, Build, Revision);

    public static bool operator ==(SubAppVersion left, SubAppVersion right) => left.Equals(right);

    public static bool operator !=(SubAppVersion left, SubAppVersion right) => !left.Equals(right);

    public static bool operator <(SubAppVersion left, SubAppVersion right) => left.CompareTo(right) < 0;

    public static bool operator <=(SubAppVersion left, SubAppVersion right) => left.CompareTo(right) <= 0;

    public static bool operator >(SubAppVersion left, SubAppVersion right) => left.CompareTo(right) > 0;

    public static bool operator >=(SubAppVersion left, SubAppVersion right) => left.CompareTo(right) >= 0;

    public int CompareTo(SubAppVersion other) => Numbers.CompareTo(other.Numbers);

    public int CompareTo(object? obj) =>
        obj is SubAppVersion other ? CompareTo(other) : throw new InvalidOperationException("objmust be a SubAppVersion");

    public bool Equals(SubAppVersion other) => Numbers == other.Numbers;

    public override bool Equals(object? obj) => obj is SubAppVersion other && Equals(other);

    public override int GetHashCode() => Numbers.GetHashCode();

    public object Clone() => this;
}

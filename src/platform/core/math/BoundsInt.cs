/*
 * Describes a box of whole cells by a corner and a size whose components may be negative; Min and
 * Max put the corners in order, and Contains builds on them.
 */
namespace Lumwick.Platform;

/// <summary>A box of grid cells.</summary>
public struct BoundsInt(Vector3Int position, Vector3Int size) : IEquatable<BoundsInt>
{
    public Vector3Int position = position;
    public Vector3Int size = size;

    public readonly Vector3Int Min => Vector3Int.Min(position, position + size);

    /// <summary>
    /// One past the last cell on each axis: position 5 with size -2 spans 3 to 5 and holds cells 3
    /// and 4.
    /// </summary>
    public readonly Vector3Int Max => Vector3Int.Max(position, position + size);

    /// <summary>
    /// Size becomes floating point before it is halved, so a size of 3 from 0 centres on 1.5.
    /// </summary>
    public readonly Vector3 Center => position + (Vector3)size / 2;

    /// <summary>The lower faces count as inside, the upper ones don't.</summary>
    public readonly bool Contains(Vector3Int cell) =>
        Vector3Int.Max(Min, cell) == cell && Vector3Int.Min(Max - Vector3Int.One, cell) == cell;

    public static bool operator ==(BoundsInt left, BoundsInt right) => left.Equals(right);

    public static bool operator !=(BoundsInt left, BoundsInt right) => !(left == right);

    /// <summary>
    /// Compares the fields as stored, so position 5 with size -2 differs from position 3 with size
    /// 2, though both hold the same cells.
    /// </summary>
    public readonly bool Equals(BoundsInt other) => position.Equals(other.position) && size.Equals(other.size);

    public override readonly bool Equals(object? obj) => obj is BoundsInt other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(position, size);

    public override readonly string ToString() => FormattableString.Invariant($"Position: {position}, Size: {size}");
}

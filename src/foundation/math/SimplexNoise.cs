/*
 * Sums, for a point on a line, in a plane or in space, the contributions of the corners of the
 * simplex around it. In two and three dimensions the point is first skewed onto a square grid to
 * find its cell, then its offsets are taken in unskewed space. Each corner hashes its grid
 * position through the table, picks a gradient with Grad and fades it with Falloff. The result
 * depends only on the coordinates and the table.
 */
namespace Lumwick.Zorv;

/// <summary>
/// Smooth pseudo-random values in about -1..1. A table is any array of 512 bytes; without one the built-in table is used.
/// </summary>
public static class SimplexNoise
{
    /// <summary>
    /// Grid indices wrap at this length, which keeps table lookups in range and makes the pattern
    /// repeat.
    /// </summary>
    private const int Period = 256;
    /// <summary>
    /// These are (√3 - 1) / 2 and, below, (3 - √3) / 6. They undo each other, so they must change
    /// together.
    /// </summary>
    private const float Skew2 = 0.3660254f;
    private const float Unskew2 = 0.21132487f;
    private const float Skew3 = 1f / 3;
    private const float Unskew3 = 1f / 6;
    /// <summary>
    /// Brings the sum to about -1..1. Halfway between two points, each end can give at most 0.75^4
    /// * 8 * 0.5, about 1.266, and twice that times 0.395 is about 1.
    /// </summary>
    private const float LineScale = 0.395f;
    private const float PlaneScale = 40;
    private const float SpaceScale = 32;
    /// <summary>
    /// The squared distance at which a corner's influence ends.
    /// </summary>
    private const float PlaneReach = 0.5f;
    private const float SpaceReach = 0.6f;

    // Stored twice, so that the sum of two entries needs no wrapping.
    private static readonly byte[] PermOriginal = [.. Permutation, .. Permutation];

    private static ReadOnlySpan<byte> Permutation =>
    [
        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225,
        140, 36, 103, 30, 69, 142, 8, 99, 37, 240, 21, 10, 23, 190, 6, 148,
        247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32,
        57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175,
        74, 165, 71, 134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122,
        60, 211, 133, 230, 220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54,
        65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169,
        200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64,
        52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212,
        207, 206, 59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213,
        119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155, 167, 43, 172, 9,
        129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104,
        218, 246, 97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241,
        81, 51, 145, 235, 249, 14, 239, 107, 49, 192, 214, 31, 181, 199, 106, 157,
        184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93,
        222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
    ];

    /// <summary>A new table: a copy of the built-in one for seed 0, otherwise bytes drawn from the seed.</summary>
    public static byte[] MakePerm(int seed)
    {
        // The spread makes a fresh array, so neither NextBytes nor the caller can alter the shared
        // built-in table.
        byte[] table = [.. PermOriginal];
        if (seed != 0)
            new Random(seed).NextBytes(table);

        return table;
    }

    public static float Generate(float x, byte[]? perm = null)
    {
        var p = perm ?? PermOriginal;
        var i = Floor(x);
        // At a whole x the result is 0: the near end has offset 0 and the far end has no falloff
        // left.
        return LineScale * (Corner(0) + Corner(1));

        float Corner(int di)
        {
            var dx = x - i - di;
            return Falloff(1 - dx * dx) * Grad(p[Mod(i + di, Period)], dx);
        }
    }

    public static float Generate(float x, float y, byte[]? perm = null)
    {
        var p = perm ?? PermOriginal;
        var skew = (x + y) * Skew2;
        // For (1, 0.5) the skew is about 0.549, giving cell (1, 1). Unskewing that cell leaves
        // offsets of about (0.423, -0.077), so the middle corner is (1, 0).
        var (i, j) = (Floor(x + skew), Floor(y + skew));
        var unskew = (i + j) * Unskew2;
        var (x0, y0) = (x - (i - unskew), y - (j - unskew));
        // The cell is split along its diagonal and the larger offset picks the triangle; a tie
        // takes (0, 1).
        return PlaneScale * (Corner(0, 0) + (x0 > y0 ? Corner(1, 0) : Corner(0, 1)) + Corner(1, 1));

        float Corner(int di, int dj)
        {
            // A grid step is shorter in unskewed space, so each step taken adds Unskew2 back to
            // both offsets.
            var shift = (di + dj) * Unskew2;
            var (dx, dy) = (x0 - di + shift, y0 - dj + shift);
            // The largest index is 255 + 1 + 255 = 511, which is why a table needs 512 bytes.
            var hash = p[Mod(i, Period) + di + p[Mod(j, Period) + dj]];
            return Falloff(PlaneReach - dx * dx - dy * dy) * Grad(hash, dx, dy);
        }
    }

    public static float Generate(float x, float y, float z, byte[]? perm = null)
    {
        var p = perm ?? PermOriginal;
        var skew = (x + y + z) * Skew3;
        var (i, j, k) = (Floor(x + skew), Floor(y + skew), Floor(z + skew));
        var unskew = (i + j + k) * Unskew3;
        var (x0, y0, z0) = (x - (i - unskew), y - (j - unskew), z - (k - unskew));

        // The simplex is walked along the largest offset first, then the middle one.
        var middleCorners = (x0 >= y0, y0 >= z0, x0 >= z0) switch
        {
            (true, true, _) => Corner(1, 0, 0) + Corner(1, 1, 0),
            (true, false, true) => Corner(1, 0, 0) + Corner(1, 0, 1),
            (true, false, false) => Corner(0, 0, 1) + Corner(1, 0, 1),
            (false, false, _) => Corner(0, 0, 1) + Corner(0, 1, 1),
            (false, true, false) => Corner(0, 1, 0) + Corner(0, 1, 1),
            (false, true, true) => Corner(0, 1, 0) + Corner(1, 1, 0),
        };
        // The first and last corners belong to all six tetrahedra of the cell; only the two
        // between them depend on the order of the offsets.
        return SpaceScale * (Corner(0, 0, 0) + middleCorners + Corner(1, 1, 1));

        float Corner(int di, int dj, int dk)
        {
            var shift = (di + dj + dk) * Unskew3;
            var (dx, dy, dz) = (x0 - di + shift, y0 - dj + shift, z0 - dk + shift);
            // The lookups nest from k to j to i, and every index stays at or below 511.
            var hash = p[Mod(i, Period) + di + p[Mod(j, Period) + dj + p[Mod(k, Period) + dk]]];
            return Falloff(SpaceReach - dx * dx - dy * dy - dz * dz) * Grad(hash, dx, dy, dz);
        }
    }

    /// <summary>The remainder that is never negative.</summary>
    public static int Mod(int x, int m) => x % m is < 0 and var negative ? negative + m : x % m;

    /// <summary>
    /// The low three bits give a slope of 1 to 8 and the next its sign: hash 11 gives -4 * x.
    /// </summary>
    public static float Grad(int hash, float x) => Signed((1 + (hash & 7)) * x, hash & 8);

    public static float Grad(int hash, float x, float y)
    {
        // Eight gradients, with weights 1 and 2 on the axes. Hash 5 swaps the axes and negates the
        // first, giving -y + 2 * x.
        var (u, v) = (hash & 4) == 0 ? (x, y) : (y, x);
        return Signed(u, hash & 1) + Signed(2 * v, hash & 2);
    }

    public static float Grad(int hash, float x, float y, float z)
    {
        var h = hash & 15;
        // Each case pairs two of the three axes. There are twelve distinct directions, so 12 to 15
        // repeat four of them to fill the sixteen values.
        var v = h switch
        {
            < 4 => y,
            12 or 14 => x,
            _ => z,
        };
        return Signed(h < 8 ? x : y, h & 1) + Signed(v, h & 2);
    }

    public static float Grad(int hash, float x, float y, float z, float t)
    {
        var h = hash & 31;
        // Each block of eight hashes leaves out one coordinate, in the order t, z, y, x, and the
        // low three bits choose the signs.
        return Signed(h < 24 ? x : y, h & 1) + Signed(h < 16 ? y : z, h & 2) + Signed(h < 8 ? z : t, h & 4);
    }

    /// <summary>
    /// A plain cast would round -0.25 to 0; the cell must be -1 for offsets to stay non-negative.
    /// </summary>
    private static int Floor(float value) => (int)MathF.Floor(value);

    /// <summary>
    /// The cut-off is needed because the fourth power of a negative reach would be positive, and
    /// distant corners would count.
    /// </summary>
    private static float Falloff(float reach) => reach < 0 ? 0 : reach * reach * (reach * reach);

    private static float Signed(float value, int negateBit) => negateBit == 0 ? value : -value;
}

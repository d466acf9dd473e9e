/*
 * Checks the spatial hash grid, the integer and float hashes and the small xxHash variants. The
 * grid is filled by Setup and read through Find, whose iterator Drain empties into an array. The
 * expected hashes are fixed reference values, or are rebuilt step by step with RotateLeft and
 * Avalanche, and the four-lane hash is held against the one-lane hash.
 */
using Tarnel.Math;

namespace Tarnel.Tests;

public sealed class HashTests
{
    [Fact]
    public void The_grid_finds_the_objects_of_a_cell_in_descending_order()
    {
        using var grid = new SpatialHashGrid(4, Allocator.Persistent);
        grid.Setup(new[] { new Vector3Int(1, 2, 3), new Vector3Int(1, 2, 3), new Vector3Int(1, 2, 3), new Vector3Int(-7, 0, 5) });

        Assert.Equal([2, 1, 0], Drain(grid.Find(new Vector3Int(1, 2, 3))));
        Assert.Contains(3, Drain(grid.Find(new Vector3Int(-7, 0, 5))));
        // The grid was made for four objects, so a fifth is refused.
        var error = Assert.Throws<ArgumentException>(() => grid.Setup(new Vector2Int[5]));
        Assert.Equal("SpatialHashGrid: numObjects are to large.", error.Message);
    }

    /// <summary>
    /// The sign is dropped before the remainder is taken, so -1 and 1 share slot 7.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 8, 0)]
    [InlineData(1, 0, 8, 92837111 % 8)]
    [InlineData(-1, 0, 8, 92837111 % 8)]
    [InlineData(3, 5, 1000, 894)]
    public void Cells_hash_into_the_table(int x, int y, int tableSize, int slot) =>
        Assert.Equal(slot, SpatialHashGrid.ToHash(new Vector2Int(x, y), tableSize));

    [Fact]
    public void The_most_negative_hash_folds_to_its_magnitude()
    {
        // 92837111 × x wraps to −2^31 for this x.
        var x = unchecked((int)(0x80000000u * ModularInverse(92837111u)));
        // The magnitude 2147483648 does not fit in an int, so the expected slot is worked out in
        // long: 2147483648 % 10 = 8.
        Assert.Equal((int)(2147483648L % 10), SpatialHashGrid.ToHash(new Vector2Int(x, 0), 10));
    }

    [Fact]
    public void Empty_cells_yield_nothing()
    {
        using var grid = new SpatialHashGrid(2, Allocator.Persistent);
        grid.Setup(new[] { new Vector2Int(0, 0), new Vector2Int(0, 0) });

        Assert.Empty(Drain(grid.Find(new Vector2Int(1, 0))));
    }

    [Fact]
    public void Integer_hashes_match_their_reference_values()
    {
        Assert.Equal(0u, HashUtils.Fmix(0));
        Assert.Equal(0x514E28B7u, HashUtils.Fmix(1));
        Assert.Equal(0x48CED841u, HashUtils.City(0));
        // 1 and 256 hold the same byte in different places, and the hash must tell them apart.
        Assert.NotEqual(HashUtils.City(1), HashUtils.City(256));
        Assert.Equal(0x80000000u, HashUtils.Rotr(1, 1));
    }

    [Fact]
    public void Float_hashes_stay_in_the_unit_range()
    {
        var random = new Random(1);
        for (var i = 0; i < 1000; i++)
        {
            var p = TestSurfaces.RandomVector(random) * 2000 - Vector3.One * 1000;
            Assert.InRange(HashUtils.Hash11(p.x), 0, 1);
            Assert.InRange(HashUtils.Hash21(new Vector2(p.x, p.y)), 0, 1);
            Assert.InRange(HashUtils.Hash31(p), 0, 1);
        }
    }

    [Fact]
    public void The_small_xxhash_matches_xxhash32_without_the_length()
    {
        // Reference values of xxHash32 with seed 0, the input's length added to the seed by hand as this form leaves it out.
        Assert.Equal(0x02CC5D05u, (uint)SXXHash.Seed(0));
        Assert.Equal(0x550D7456u, (uint)SXXHash.Seed(1).Eat((byte)'a'));
        Assert.Equal(0x32D153FFu, (uint)SXXHash.Seed(3).Eat((byte)'a').Eat((byte)'b').Eat((byte)'c'));
        var seed = SXXHash.Seed(7);
        var eaten = seed.Eat(42).Eat((byte)3);
        // Eat returns a new state and leaves the one it was called on as it was, so one seed can
        // start several hashes.
        Assert.Equal(SXXHash.Seed(7).accumulator, seed.accumulator);
        // The state starts as seed plus primeE. An int is mixed in with primeC, a turn of 17 and
        // primeD; a byte with primeE, a turn of 11 and primeA. The final mixing happens only on
        // the cast to uint.
        var expected = unchecked(RotateLeft(RotateLeft(7 + SXXHash.primeE + 42 * SXXHash.primeC, 17) * SXXHash.primeD + 3 * SXXHash.primeE, 11) * SXXHash.primeA);
        Assert.Equal(Avalanche(expected), (uint)eaten);

        // Lanes are cut to whole numbers, so 3.9 must hash as 3 in W.
        var lanes = (Vector4UInt)SXXHash4.Seed(new Vector4(7, -1, 0, 3.9f)).Eat(new Vector4(42, 42, 42, 42));
        Assert.Equal((uint)SXXHash.Seed(7).Eat(42), lanes.X);
        Assert.Equal((uint)SXXHash.Seed(-1).Eat(42), lanes.Y);
        Assert.Equal((uint)SXXHash.Seed(3).Eat(42), lanes.W);
    }

    /// <summary>
    /// Each lane is truncated towards zero to an unsigned 32-bit integer, negatives wrapping as two's complement, over the
    /// whole range from -2^31 to 2^32, in the seed and in what is eaten alike: as the one-lane hash seeded and fed with it.
    /// </summary>
    [Theory]
    [InlineData(-2147483648f, 2147483648u)]
    [InlineData(-1.5f, 4294967295u)]
    [InlineData(-0.5f, 0u)]
    [InlineData(2.7f, 2u)]
    [InlineData(2147483520f, 2147483520u)]
    [InlineData(2147483648f, 2147483648u)]
    [InlineData(3e9f, 3000000000u)]
    [InlineData(4294967040f, 4294967040u)]
    public void Four_lanes_truncate_each_value_to_an_unsigned_integer_in_the_seed_and_the_food(float value, uint truncated)
    {
        var lanes = new Vector4(value, value, value, value);
        Assert.Equal(new Vector4UInt(truncated), (Vector4UInt)lanes);

        // The one-lane hash takes an int, so the same 32 bits are passed on as signed; from 2^31
        // upwards they read as negative.
        var one = unchecked((int)truncated);
        var seeded = SXXHash4.Seed(lanes);
        Assert.Equal(new Vector4UInt(SXXHash.Seed(one).accumulator), seeded.accumulator);
        Assert.Equal(new Vector4UInt(SXXHash.Seed(one).Eat(one).accumulator), seeded.Eat(lanes).accumulator);
    }

    [Fact]
    public void A_seed_past_a_signed_integer_keeps_its_lane()
    {
        var seed = SXXHash4.Seed(new Vector4(3e9f, -1, 2.7f, 0)).accumulator;
        // Each lane is its truncated value plus primeE, 374761393: 3000000000 gives 3374761393, -1
        // gives one less and 2.7 gives two more.
        Assert.Equal(new Vector4UInt(3374761393u, 374761392u, 374761395u, 374761393u), seed);
    }

    private static int[] Drain(NativeIterator<int> iterator)
    {
        var found = new List<int>();
        while (iterator.Next(out var value))
            found.Add(value);

        return [.. found];
    }

    /// <summary>
    /// Finds the number whose product with odd wraps to 1, by Newton's method. An odd number is its
    /// own inverse in the lowest three bits, and each step doubles the correct bits: 3, 6, 12, 24,
    /// 48, so five steps more than cover 32. An even number has no inverse.
    /// </summary>
    private static uint ModularInverse(uint odd)
    {
        var inverse = odd;
        for (var i = 0; i < 5; i++)
            inverse *= 2 - odd * inverse;

        return inverse;
    }

    private static uint RotateLeft(uint value, int steps) => (value << steps) | (value >> (32 - steps));

    /// <summary>
    /// Repeats the final mixing of xxHash32 apart from the tested code, so that a state can be
    /// compared with a finished hash. The order of shifts and products matters, as each step works
    /// on the result of the last.
    /// </summary>
    private static uint Avalanche(uint a)
    {
        a ^= a >> 15;
        a *= 2246822519;
        a ^= a >> 13;
        a *= 3266489917;
        a ^= a >> 16;
        return a;
    }
}

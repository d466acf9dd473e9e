/*
 * Pins down what the static array and list pools promise: the length a request yields, which
 * released objects are kept, and the state they come back in. The pools outlive a single test and
 * are separate for each element type, so tests that depend on an empty pool call Clear for their
 * type first. Most cases follow one path: get or create an object, release it, get again, and
 * compare references to see whether it was reused.
 */
namespace Tarnel.Tests;

public sealed class PoolTests
{
    /// <summary>
    /// Requests up to 4096 round up to a power of two with a floor of 2, so 5 gives 8, while 0 and
    /// -3 still give 2. Above that the exact length comes back, as 4097 shows.
    /// </summary>
    [Theory]
    [InlineData(-3, 2)]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(5, 8)]
    [InlineData(4096, 4096)]
    [InlineData(4097, 4097)]
    public void Arrays_come_in_power_of_two_buckets(int asked, int length)
    {
        Core.Array.Clear<Sizes>();

        Assert.Equal(length, Core.Array.Get<Sizes>(asked).Length);
    }

    [Fact]
    public void A_released_array_comes_back_cleared_for_any_length_of_its_bucket()
    {
        Core.Array.Clear<string>();
        var array = Core.Array.Get<string>(7);
        array.AsSpan().Fill("crayon");

        Core.Array.Release(array);

        // Lengths 7 and 5 both round up to 8, so this request is served from the bucket that
        // received the array.
        var again = Core.Array.Get<string>(5);
        Assert.Same(array, again);
        Assert.All(again, Assert.Null);
        // The request before took the one pooled array, so a second holder must get another
        // instance.
        Assert.NotSame(array, Core.Array.Get<string>(5));
    }

    /// <summary>
    /// None of these lengths is one a bucket hands out: 1 is under the floor, 3 and 100 are not
    /// powers of two, 4097 is over the limit. Kept in the bucket for 4, an array of 3 would be too
    /// short for a request of 4.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(100)]
    [InlineData(4097)]
    public void Arrays_of_other_lengths_are_dropped_so_that_no_bucket_hands_out_a_short_one(int length)
    {
        Core.Array.Clear<Sizes>();
        var odd = new Sizes[length];

        Core.Array.Release(odd);

        var got = Core.Array.Get<Sizes>(length);
        Assert.NotSame(odd, got);
        Assert.True(got.Length >= length);
    }

    [Fact]
    public void Clear_forgets_the_pooled_arrays()
    {
        var array = Core.Array.Get<Sizes>(16);
        Core.Array.Release(array);

        Core.Array.Clear<Sizes>();

        Assert.NotSame(array, Core.Array.Get<Sizes>(16));
    }

    /// <summary>
    /// A null or empty source turns the destination into null, a null destination receives a new
    /// copy, and a longer destination keeps its tail, here the 9.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 9, 9 }, null)]
    [InlineData(new int[0], new[] { 9, 9 }, null)]
    [InlineData(new[] { 1, 2 }, null, new[] { 1, 2 })]
    [InlineData(new[] { 1, 2 }, new[] { 7, 8, 9 }, new[] { 1, 2, 9 })]
    public void Assign_copies_into_the_destination(int[]? src, int[]? dst, int[]? expected)
    {
        // Assign takes the destination by reference and may replace it, so the earlier reference
        // is kept for comparison.
        var kept = dst;

        Core.Array.Assign(ref dst, src);

        Assert.Equal(expected, dst);
        if (dst is not null)
        {
            Assert.NotSame(src, dst);
            if (kept is not null)
                Assert.Same(kept, dst);
        }
    }

    [Fact]
    public void Assign_into_a_shorter_array_fails_after_copying_what_fits()
    {
        int[]? dst = [0, 0];

        // Elements 0 and 1 are written before index 2 fails, and they are not rolled back.
        Assert.Throws<IndexOutOfRangeException>(() => Core.Array.Assign(ref dst, [1, 2, 3]));
        Assert.Equal([1, 2], dst);
    }

    [Fact]
    public void A_released_list_comes_back_empty()
    {
        Core.List.Clear<string>();
        var list = Core.List.Get<string>();
        list.Add("kite");

        Core.List.Release(list);

        var again = Core.List.Get<string>();
        Assert.Same(list, again);
        Assert.Empty(again);
        Assert.NotSame(list, Core.List.Get<string>());
    }

    [Fact]
    public void Releasing_null_is_an_error()
    {
        Assert.Throws<NullReferenceException>(() => Core.Array.Release<int>(null!));
        Assert.Throws<NullReferenceException>(() => Core.List.Release<int>(null!));
    }

    [Fact]
    public void Steady_use_of_the_pools_allocates_nothing()
    {
        // Warms both pools, since the first request has to create its object; the measured round
        // then reuses the 128-element array and the list.
        Core.Array.Release(Core.Array.Get<float>(100));
        Core.List.Release(Core.List.Get<float>());

        Assert.Equal(0, Allocations.Of(() =>
        {
            Core.Array.Release(Core.Array.Get<float>(100));
            Core.List.Release(Core.List.Get<float>());
        }));
    }

    /// <summary>An element type that no other test pools.</summary>
    private struct Sizes;
}

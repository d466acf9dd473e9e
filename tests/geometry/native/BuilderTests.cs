/*
 * Exercises the small helpers over native memory: a builder that appends values of mixed types, an
 * iterator over a range, reinterpreting views, and an atomic counter shared by parallel jobs. Each
 * test allocates its own arrays and releases them with using, and most check both the data written
 * and the exception for a size or range that does not fit.
 */
namespace Tarnel.Tests;

public sealed class BuilderTests
{
    [Fact]
    public void A_builder_takes_values_that_are_whole_numbers_of_elements()
    {
        using var target = new NativeArray<Vector4>(6, Allocator.Persistent);
        var builder = new NativeArrayBuilder<Vector4>().Bind(target);

        // A Vector4 fills one element and a matrix four, so the index ends at 5 of 6.
        builder.Push(new Vector4(1, 2, 3, 4)).Push(Matrix4x4.Identity);

        Assert.Equal(5, builder.Index);
        Assert.Equal(new Vector4(1, 2, 3, 4), target[0]);
        Assert.Equal(new Vector4(1, 0, 0, 0), target[1]);
        Assert.Equal(new Vector4(0, 0, 0, 1), target[4]);
        // A Vector3 has 12 bytes, not a multiple of the 16 in a Vector4.
        Assert.Equal("Type not match.", Assert.Throws<ArgumentException>(() => builder.Push(Vector3.One)).Message);
        Assert.Throws<IndexOutOfRangeException>(() => builder.Push(Matrix4x4.Identity));
        // The refused pushes leave the index where it was, so a caller may go on after catching
        // the exception.
        Assert.Equal(5, builder.Index);
        Assert.Equal(0, builder.Bind(target).Index);
    }

    [Fact]
    public void A_builder_pushes_ranges_of_arrays_in_one_copy()
    {
        using var target = new NativeArray<float>(5, Allocator.Persistent);
        var builder = new NativeArrayBuilder<float>().Bind(target);

        // The range starts at the second vector and takes two, giving 3, 4, 5, 6. The lone 9 then
        // fills the target exactly.
        builder.Push(new[] { new Vector2(1, 2), new Vector2(3, 4), new Vector2(5, 6) }, 1, 2).Push(new[] { 9f });

        Assert.Equal([3, 4, 5, 6, 9], target.ToArray());
        Assert.Throws<IndexOutOfRangeException>(() => builder.Bind(target).Push(new[] { 1f, 2f }, 1, 2));
        Assert.Throws<IndexOutOfRangeException>(() => builder.Push(new[] { 1f }, -1, 1));
        // One float is half a Vector2. The size mismatch is reported even though no target has
        // been bound.
        Assert.Throws<ArgumentException>(() => new NativeArrayBuilder<Vector2>().Push(new[] { 1f }));
    }

    [Fact]
    public void An_iterator_walks_its_range_and_starts_again_after_reset()
    {
        using var values = new NativeArray<int>([5, 6, 7, 8], Allocator.Persistent);
        // The end is exclusive: 1 to 3 visits the elements at 1 and 2.
        var iterator = new NativeIterator<int>(values, 1, 3);

        var seen = new List<int>();
        while (iterator.Next(out var value))
            seen.Add(value);
        // The copy keeps its own position, so resetting the original leaves it exhausted.
        var copy = iterator;
        iterator.Reset();

        Assert.Equal([6, 7], seen);
        Assert.True(iterator.Next(out var first));
        Assert.Equal(6, first);
        Assert.False(copy.Next(out _));
        var empty = new NativeIterator<int>(values, 2, 2);
        Assert.False(empty.Next(out var none));
        Assert.Equal(0, none);
    }

    [Fact]
    public void Raw_views_read_the_leading_bytes()
    {
        using var values = new NativeArray<int>([10, 20, 30], Allocator.Persistent);
        var slice = new NativeSlice<int>(values, 1, 2);

        // The slice starts at element 1, so its index 1 is element 2 of the array, and the write
        // goes through to it.
        slice.RefValue(1) = 31;

        Assert.Equal(31, values[2]);
        Assert.Equal(2f, new Vector3(2, 3, 4).Cast<Vector3, float>());
        Assert.Equal(new Vector2(2, 3), new Vector4(2, 3, 4, 5).Cast<Vector4, Vector2>());
        // A view may be smaller than its source but not larger, as it would read past the value's
        // end.
        Assert.Throws<ArgumentException>(() => new Vector2(2, 3).Cast<Vector2, Vector4>());
        Assert.Throws<ArgumentException>(() => new Plane(Vector3.Up, 1).As<Matrix4x4>());
    }

    [Fact]
    public unsafe void Job_indices_append_through_an_atomic_counter()
    {
        using var counter = new NativeArray<int>(1, Allocator.Job);
        using var slots = new NativeArray<int>(10, Allocator.Job);

        new Append(counter, slots).Schedule(10, 3).Complete();

        Assert.Equal(10, counter[0]);
        // Jobs may finish in any order, so the slots are sorted before the comparison.
        Assert.Equal(Enumerable.Range(0, 10), slots.ToArray().Order());
        Assert.Equal(11, NativeAtomic.Increment((int*)counter.GetUnsafePointer()));
        Assert.Throws<IndexOutOfRangeException>(() => counter.Add(1, 1));
    }

    private readonly record struct Append(NativeArray<int> Counter, NativeArray<int> Slots) : IJobParallelFor
    {
        /// <summary>
        /// Add returns the count after adding, so subtracting one gives a slot that no other index
        /// receives.
        /// </summary>
        public void Execute(int index) => Slots[Counter.Add(0, 1) - 1] = index;
    }
}

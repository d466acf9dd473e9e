/*
 * Covers the extension methods that resize, append to, copy, fill and shuffle native arrays, and
 * the lifetime rules of the arrays themselves. Resizing methods put a new array into the caller's
 * variable, so those tests release it by hand instead of with using. Asynchronous operations are
 * completed before their results are read. Lifetime tests compare NativeAllocations.LiveCount
 * before and after, and expect a stale copy of a freed array to throw.
 */
namespace Tarnel.Tests;

public sealed unsafe class NativeArrayTests
{
    [Fact]
    public void Ensure_keeps_an_array_of_the_length_and_replaces_any_other()
    {
        var array = new NativeArray<int>([1, 2, 3], Allocator.Persistent);
        try
        {
            // A matching length leaves the array alone, so its values survive even though
            // ClearMemory is passed. False tells the caller that nothing was replaced.
            Assert.False(array.Ensure(3, Allocator.Persistent, NativeArrayOptions.ClearMemory));
            Assert.Equal([1, 2, 3], array.ToArray());

            // Any other length, shorter or longer, allocates afresh and drops the old values.
            Assert.True(array.Ensure(2, Allocator.Persistent, NativeArrayOptions.ClearMemory));
            Assert.Equal([0, 0], array.ToArray());
            Assert.True(array.Ensure(5, Allocator.Persistent, NativeArrayOptions.ClearMemory));
            Assert.Equal(5, array.Length);
        }
        finally
        {
            array.Release();
        }

        // Release also resets the variable, so it no longer claims to own memory.
        Assert.False(array.IsCreated);
    }

    [Fact]
    public void Expand_grows_only_and_keeps_the_front_unless_told_to_ignore_it()
    {
        var array = new NativeArray<int>([1, 2], Allocator.Persistent);
        Assert.False(array.Expand(2, Allocator.Persistent, NativeArrayOptions.ClearMemory, ignore: false));

        // The two old values move to the front, and ClearMemory applies to the added tail.
        Assert.True(array.Expand(4, Allocator.Persistent, NativeArrayOptions.ClearMemory, ignore: false));
        Assert.Equal([1, 2, 0, 0], array.ToArray());

        // With ignore set, the old contents are not carried over, so the whole array is cleared.
        Assert.True(array.Expand(5, Allocator.Persistent, NativeArrayOptions.ClearMemory, ignore: true));
        Assert.Equal([0, 0, 0, 0, 0], array.ToArray());
        array.Release();
    }

    [Fact]
    public void Add_grows_by_half_and_at_least_four()
    {
        // Appending starts from an array that was never allocated; the first Add creates it.
        var array = default(NativeArray<int>);
        var used = 0;
        var lengths = new List<int>();
        for (var value = 0; value < 13; value++)
        {
            array.Add(ref used, value, Allocator.Persistent);
            lengths.Add(array.Length);
        }

        // Growth is the larger of 4 and half the length: 0 to 4, 4 to 8, 8 to 12, then 12 + 6 = 18
        // at the thirteenth value.
        Assert.Equal([4, 4, 4, 4, 8, 8, 8, 8, 12, 12, 12, 12, 18], lengths);
        Assert.Equal(13, used);
        // The five places after the used count hold no items, so only the first 13 are compared.
        Assert.Equal(Enumerable.Range(0, 13), array.ToArray()[..13]);
        array.Release();

        // A full array of 10 grows by 10 / 2 = 5, which is more than the minimum of 4.
        var ten = new NativeArray<int>(10, Allocator.Persistent);
        used = 10;
        ten.Add(ref used, 1, Allocator.Persistent);
        Assert.Equal(15, ten.Length);
        ten.Release();
    }

    /// <summary>
    /// Both arrays have four elements. A count of zero is accepted even with an index of 9, a range
    /// ending exactly at 4 fits, and 3 + 2 = 5 does not. The copied column counts only when the
    /// range fits.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 9, 0, true)]
    [InlineData(0, 9, 0, 0, true)]
    [InlineData(2, 0, 2, 2, true)]
    [InlineData(2, 0, 3, 2, false)]
    [InlineData(2, -1, 0, 2, false)]
    [InlineData(5, 0, 0, 5, false)]
    public void Copy_checks_the_ranges_before_it_copies(int count, int sourceIndex, int destinationIndex, int copied, bool fits)
    {
        using var source = new NativeArray<int>([1, 2, 3, 4], Allocator.Persistent);
        using var destination = new NativeArray<int>(4, Allocator.Persistent);

        var copy = () => source.Copy(destination, sourceIndex, destinationIndex, count);

        if (fits)
            copy();
        else
            Assert.Throws<IndexOutOfRangeException>(copy);

        // No source value is zero, so the non-zero elements count what was copied. A refused copy
        // must leave the destination untouched.
        Assert.Equal(fits ? copied : 0, destination.ToArray().Count(value => value != 0));
    }

    [Fact]
    public void A_whole_copy_into_a_shorter_array_fails()
    {
        using var source = new NativeArray<int>(4, Allocator.Persistent);
        using var destination = new NativeArray<int>(3, Allocator.Persistent);

        Assert.Throws<IndexOutOfRangeException>(() => source.Copy(destination));
    }

    [Fact]
    public void CopyAsync_splits_the_bytes_into_one_chunk_per_processor()
    {
        // The values 1 to 24 all differ from the cleared destination, so each copied byte shows up
        // as a change.
        using var source = new NativeArray<byte>(Enumerable.Range(1, 24).Select(i => (byte)i).ToArray(), Allocator.Persistent);
        using var destination = new NativeArray<byte>(24, Allocator.Persistent);
        // The job is filled in and executed by hand, which keeps the chunk size at 24 / 8 + 1 = 4
        // whatever machine runs the test.
        var job = new NativeArrayExtension.CopyJob
        {
            source = (byte*)source.GetUnsafePointer(),
            destination = (byte*)destination.GetUnsafePointer(),
            totalBytes = 24,
            bytesPerJob = 24 / 8 + 1,
        };

        var touched = new List<int>();
        for (var index = 0; index < 8; index++)
        {
            var before = destination.ToArray();
            job.Execute(index);
            touched.Add(destination.ToArray().Zip(before).Count(pair => pair.First != pair.Second));
        }

        // Six chunks of 4 cover all 24 bytes. Indices 6 and 7 would start at bytes 24 and 28, at
        // or past the end, and must copy nothing.
        Assert.Equal([4, 4, 4, 4, 4, 4, 0, 0], touched);
        Assert.Equal(source.ToArray(), destination.ToArray());
    }

    [Fact]
    public void CopyAsync_and_SetValuesAsync_fill_their_ranges()
    {
        using var source = new NativeArray<Vector3>([new(1, 2, 3), new(4, 5, 6), new(7, 8, 9)], Allocator.Persistent);
        using var destination = new NativeArray<Vector3>(4, Allocator.Persistent);

        // Two elements from source index 1 go to destination index 2. The fill below covers
        // indices 0 and 1, so the two ranges do not overlap.
        source.CopyAsync(destination, 1, 2, 2, default).Complete();
        destination.SetValuesAsync(0, 2, new Vector3(-1, -1, -1), default).Complete();

        Assert.Equal([new(-1, -1, -1), new(-1, -1, -1), new(4, 5, 6), new(7, 8, 9)], destination.ToArray());
        // The range 3 + 2 exceeds the length of 4, and the exception comes from the scheduling
        // call, not from the job.
        Assert.Throws<IndexOutOfRangeException>(() => destination.SetValuesAsync(3, 2, default, default));
        Assert.Throws<IndexOutOfRangeException>(() => destination.SetValuesAsync(-1, 1, default, default));
    }

    [Fact]
    public void SetValuesAsync_is_scheduled_with_the_inner_batch_size()
    {
        using var array = new NativeArray<float>(100, Allocator.Persistent);
        var jobs = new List<ScheduledJob>();

        // The log has to be listening before the job is scheduled, since the schedule is what it
        // records.
        using (JobLog.Listen(jobs))
            array.SetValuesAsync(0, 100, 1f, default).Complete();

        Assert.Equal(new ScheduledJob(typeof(NativeArrayExtension.SetJob<float>), JobKind.Parallel, 100,
            Core.ComputeInnerloopBatchCount(100)), Assert.Single(jobs));
    }

    [Fact]
    public void Random_is_a_permutation_that_the_seed_determines() =>
        Gen.Select(Gen.Int[1, 300], Gen.UInt).Sample((count, seed) =>
        {
            // Both arrays start as 0 to count - 1, so equal results show that the seed alone
            // decides the order, and sorting must give back every number once.
            using var first = new NativeArray<int>(Enumerable.Range(0, count).ToArray(), Allocator.Persistent);
            using var second = new NativeArray<int>(Enumerable.Range(0, count).ToArray(), Allocator.Persistent);

            first.Random(seed);
            second.Random(seed);

            Assert.Equal(first.ToArray(), second.ToArray());
            Assert.Equal(Enumerable.Range(0, count), first.ToArray().Order());
        }, seed: "0N0XIzNsQ0O2");

    [Fact]
    public void Random_follows_the_xorshift_sequence()
    {
        using var array = new NativeArray<int>([0, 1, 2, 3, 4, 5, 6, 7], Allocator.Persistent);
        var expected = Enumerable.Range(0, 8).ToArray();
        var state = 12345u;
        for (var i = 0; i < expected.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // The top 23 bits become the mantissa of a float in [1, 2), and subtracting one gives
            // a unit value in [0, 1). The shift binds more tightly than the or.
            var unit = BitConverter.UInt32BitsToSingle(0x3F800000 | state >> 9) - 1f;
            var span = (float)(expected.Length - 1) - i;
            var scaled = span * unit;
            // The swap partner is never before i nor past the last index. With i = 0 and a unit of
            // 0.5, 7 · 0.5 = 3.5 truncates to 3. At i = 7 the span is zero and the element swaps
            // with itself.
            var j = (int)(scaled + i);
            (expected[i], expected[j]) = (expected[j], expected[i]);
        }

        array.Random(12345);

        Assert.Equal(expected, array.ToArray());
        using var single = new NativeArray<int>([42], Allocator.Persistent);
        single.Random(7);
        Assert.Equal(42, single[0]);
    }

    [Fact]
    public void A_memory_handle_frees_the_buffer_once()
    {
        var before = NativeAllocations.LiveCount;
        var array = Core.NewArray<int>(16, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        // From here the handle frees the buffer, so the array is not disposed separately.
        var handle = array.CreateHandle(Allocator.Job);

        handle.Dispose();
        handle.Dispose();

        Assert.True(handle.IsFreed);
        Assert.Equal(before, NativeAllocations.LiveCount);
        // The array variable still refers to the buffer that the handle freed, so disposing it is
        // reported.
        Assert.Throws<ObjectDisposedException>(array.Dispose);
    }

    [Fact]
    public void Frame_arrays_are_freed_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var before = NativeAllocations.LiveCount;
        var frame = new NativeArray<int>(8, Allocator.Frame);
        var early = new NativeArray<int>(8, Allocator.Frame);
        // A frame array may be disposed early. Only the other one is then live, and the end of the
        // frame must not free this one again.
        early.Dispose();
        Assert.Equal(before + 1, NativeAllocations.LiveCount);

        host.Step();

        Assert.Equal(before, NativeAllocations.LiveCount);
        Assert.Throws<ObjectDisposedException>(frame.Dispose);
    }

    [Fact]
    public void Misuse_of_a_native_array_names_the_fault()
    {
        Assert.Throws<ArgumentException>(() => new NativeArray<int>(1, Allocator.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NativeArray<int>(-1, Allocator.Persistent));
        var array = new NativeArray<int>(2, Allocator.Persistent);
        Assert.Throws<IndexOutOfRangeException>(() => array[2]);
        var copy = array;

        // The first call resets this copy, so the second does nothing. The original variable still
        // refers to the freed memory and therefore throws.
        copy.Dispose();
        copy.Dispose();

        Assert.False(copy.IsCreated);
        Assert.Throws<ObjectDisposedException>(array.Dispose);
    }
}

/*
 * Checks the jobs that merge an array of boxes into its first element and those that compute
 * bounds from vertices. Merge works in place: parallel passes halve the number of boxes, and a
 * single closing job joins what is left, so callers read the result from index 0. The tests
 * compare that result with a serial union, use JobLog to inspect the passes, and cover odd counts,
 * empty input and targets of the wrong size.
 */
namespace Tarnel.Tests;

public sealed class BoundsJobTests
{
    [Fact]
    public void Merging_boxes_equals_a_serial_union_at_every_length()
    {
        // The fixed seed gives the same boxes on every run, so a failing length can be reproduced.
        var random = new Random(28);
        var boxes = new Bounds[5000];
        for (var i = 0; i < boxes.Length; i++)
        {
            var center = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 100 - Vector3.One * 50;
            boxes[i] = new Bounds(center, new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 4);
        }

        // The expected union grows by one box per round, which avoids joining all boxes again for
        // each of the 5000 lengths.
        var serial = boxes[0];
        for (var length = 1; length <= boxes.Length; length++)
        {
            if (length > 1)
                serial = BoundsArrayExtension.Union(serial, boxes[length - 1]);

            // Merge overwrites its input, so each length gets its own array, disposed at the end
            // of the round.
            using var array = new NativeArray<Bounds>(boxes.AsSpan(0, length), Allocator.Job);
            array.Merge();
            // Boxes keep a centre and a size, so the order of the unions may move the last bit of either.
            var (merged, expected) = (array[0], serial);
            Assert.True((merged.Min - expected.Min).Magnitude < 1e-4f && (merged.Max - expected.Max).Magnitude < 1e-4f,
                $"{length} boxes merged to {merged}, not {expected}");
        }
    }

    [Theory]
    [InlineData(17, new int[0])]
    [InlineData(18, new[] { 9 })]
    [InlineData(35, new[] { 17 })]
    [InlineData(100, new[] { 50, 25, 12 })]
    public void Merge_halves_the_boxes_until_seventeen_are_left(int count, int[] passes)
    {
        using var array = new NativeArray<Bounds>(count, Allocator.Job);
        var jobs = new List<ScheduledJob>();

        using (JobLog.Listen(jobs))
            array.Merge();

        // Each pass has one step per pair, rounded down: 100 boxes take passes of 50, 25 and 12,
        // and 17 boxes go straight to the closing job.
        Assert.Equal(passes, jobs.Where(job => job.Kind == JobKind.Parallel).Select(job => job.Length));
        Assert.Equal(typeof(BoundsArrayExtension.WrapMergeJob), jobs[^1].Job);
        Assert.Single(jobs, job => job.Kind == JobKind.Single);
    }

    [Fact]
    public void The_odd_last_box_is_folded_into_the_first()
    {
        // 35 boxes form 17 pairs from indices 0 to 33, which leaves index 34 without a partner.
        // Its box is centred at 100 with size 1, so the merged maximum must reach 100.5.
        using var array = new NativeArray<Bounds>(35, Allocator.Job);
        array[34] = new Bounds(new Vector3(100, 0, 0), Vector3.One);

        array.Merge();

        Assert.Equal(100.5f, array[0].Max.x);
    }

    [Fact]
    public void Bounds_of_vertices()
    {
        using var one = new NativeArray<Vector3>([new(1, 2, 3)], Allocator.Job);
        using var three = new NativeArray<Vector3>([new(0, 0, 0), new(1, -1, 2), new(-3, 5, 1)], Allocator.Job);
        using var none = new NativeArray<Vector3>(0, Allocator.Job);
        // Counted after the test's own arrays exist, so the equal count at the end shows that
        // GetBounds frees its temporary memory, also on the call that throws.
        var live = NativeAllocations.LiveCount;

        Assert.Equal(new Bounds(new Vector3(1, 2, 3), Vector3.Zero), one.GetBounds());
        Assert.Equal(Bounds.FromMinMax(new Vector3(-3, -1, 0), new Vector3(1, 5, 2)), three.GetBounds());
        Assert.Throws<ArgumentNullException>(() => none.GetBounds());
        Assert.Equal(live, NativeAllocations.LiveCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Bounds_arrays_of_the_wrong_size_are_refused_before_anything_is_written(int boxes)
    {
        using var vertices = new NativeArray<Vector3>([new(0, 0, 0), new(1, 1, 1), new(2, 2, 2), new(3, 3, 3)], Allocator.Job);
        using var bounds = new NativeArray<Bounds>(boxes, Allocator.Job);
        using var empty = new NativeArray<Bounds>(0, Allocator.Job);

        Assert.Throws<ArgumentException>(() => vertices.GetBoundsAsync(bounds, default));
        // Boxes that still hold their default value show that the size is checked before the first
        // write.
        Assert.All(bounds.ToArray(), box => Assert.Equal(default, box));
        Assert.Throws<ArgumentNullException>(() => empty.Merge());
        Assert.Throws<ArgumentNullException>(() => default(NativeArray<Bounds>).Merge());
    }
}

/*
 * Checks the array extensions for multiply-add, grid indices, filling, jitter, mean and variance.
 * Each test builds small arrays, calls an extension that works in place or returns a new array,
 * and compares the contents with values that can be worked out by hand. The native arrays are held
 * by using declarations, so they are released when the test ends, even if an assertion throws.
 * Where the way of running matters, JobLog.Listen fills a list with the jobs started inside its
 * block.
 */
namespace Tarnel.Tests;

public sealed class ArrayJobTests
{
    [Fact]
    public void Multiply_add_runs_lane_by_lane_for_every_vector_kind()
    {
        using var floats = new NativeArray<float>([1, 2], Allocator.Job);
        using var pairs = new NativeArray<Vector2>([new(1, 2)], Allocator.Job);
        using var triples = new NativeArray<Vector3>([new(1, 2, 3)], Allocator.Job);
        using var quads = new NativeArray<Vector4>([new(1, 2, 3, 4)], Allocator.Job);

        floats.Mad(3, 1);
        pairs.Mad(new Vector2(2, 3), new Vector2(1, 1));
        triples.Mad(new Vector3(2, 3, 4), new Vector3(0, 0, 1));
        quads.Mad(new Vector4(2, 2, 2, 2), new Vector4(-1, -1, -1, -1));

        Assert.Equal([4, 7], floats.ToArray());
        Assert.Equal(new Vector2(3, 7), pairs[0]);
        // Lanes do not mix: (1*2+0, 2*3+0, 3*4+1) gives (2, 6, 13).
        Assert.Equal(new Vector3(2, 6, 13), triples[0]);
        Assert.Equal(new Vector4(1, 3, 5, 7), quads[0]);
    }

    [Fact]
    public void Small_2d_arrays_run_on_the_calling_thread_and_large_ones_are_scheduled()
    {
        using var small = new NativeArray<Vector2>(1, Allocator.Job);
        // The length scales with the processor count, so the array is large enough for a parallel
        // job on whatever machine runs the test.
        using var large = new NativeArray<Vector2>(ApplicationInfo.ProcessorCount * 4, Allocator.Job);
        var jobs = new List<ScheduledJob>();

        using (JobLog.Listen(jobs))
        {
            small.Mad(Vector2.One, Vector2.One);
            large.Mad(Vector2.One, Vector2.One);
            var handle = default(JobHandle);
            // This overload hands the job back through the handle, so Complete has to come before
            // large is read or disposed.
            large.Mad(Vector2.One, Vector2.One, ref handle);
            handle.Complete();
        }

        Assert.Equal([JobKind.Run, JobKind.Parallel, JobKind.Parallel], jobs.Select(job => job.Kind));
        // Two passes over a zeroed element: 0*1+1 = 1, then 1*1+1 = 2.
        Assert.Equal(new Vector2(2, 2), large[0]);
    }

    [Fact]
    public void Grid_cells_of_points()
    {
        using var points = new NativeArray<Vector2>([new(-0.5f, 1.5f), new(2, 2)], Allocator.Job);
        using var vertices = new NativeArray<Vector3>([new(-0.5f, 1.5f, 3.9f)], Allocator.Job);
        using var empty2 = new NativeArray<Vector2>(0, Allocator.Job);
        using var empty3 = new NativeArray<Vector3>(0, Allocator.Job);
        using var tooShort = new NativeArray<Vector3Int>(0, Allocator.Job);

        using var cells = points.GetIndices(1, Allocator.Job);
        using var cells3 = vertices.GetIndices(2, Allocator.Job);

        // Cells are rounded down, not towards zero, so -0.5 falls in cell -1 while 1.5 falls in
        // cell 1.
        Assert.Equal([new(-1, 1), new(2, 2)], cells.ToArray());
        // With a cell size of 2 the point scales to (-0.25, 0.75, 1.95), which rounds down to (-1,
        // 0, 1).
        Assert.Equal(new Vector3Int(-1, 0, 1), cells3[0]);
        // The two overloads treat empty input differently: Vector2 gives back an array that was
        // not created, Vector3 throws.
        Assert.False(empty2.GetIndices(1, Allocator.Job).IsCreated);
        Assert.Throws<ArgumentNullException>(() => empty3.GetIndices(1, Allocator.Job));
        Assert.Throws<IndexOutOfRangeException>(() => vertices.GetIndicesAsync(tooShort, 1, default));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clear_writes_the_value_everywhere(bool useJob)
    {
        using var array = new NativeArray<int>(40, Allocator.Job);
        using var floats = new NativeArray<float>(40, Allocator.Job);

        array.Clear(7, useJob);
        floats.Initialize(0.5f);

        Assert.All(array.ToArray(), value => Assert.Equal(7, value));
        Assert.All(floats.ToArray(), value => Assert.Equal(0.5f, value));
    }

    [Fact]
    public void Jitter_is_seeded_bounded_and_the_same_for_any_split()
    {
        var start = Enumerable.Range(0, 64).Select(i => new Vector3(i, -i, 2 * i)).ToArray();
        using var first = new NativeArray<Vector3>(start, Allocator.Job);
        using var second = new NativeArray<Vector3>(start, Allocator.Job);

        first.Jitter(99, 0.25f);
        // Runs the same job in one piece over the full length. Equal results mean that an
        // element's offset depends on the seed and its index, not on how the work is divided into
        // batches.
        new Vector3ArrayExtension.JitterJob(second, 99, 0.25f).Run(second.Length);

        Assert.Equal(first.ToArray(), second.ToArray());
        for (var i = 0; i < start.Length; i++)
        {
            var offset = first[i] - start[i];
            // The range is half open: -0.25 may occur, 0.25 may not.
            Assert.True(offset.x is >= -0.25f and < 0.25f && offset.y is >= -0.25f and < 0.25f && offset.z is >= -0.25f and < 0.25f);
            Assert.NotEqual(start[i], first[i]);
        }

        using var third = new NativeArray<Vector3>(start, Allocator.Job);
        third.Jitter(100, 0.25f);
        Assert.NotEqual(first.ToArray(), third.ToArray());
    }

    [Fact]
    public void Mean_and_population_variance()
    {
        float[] values = [1, 2, 3];

        Assert.Equal(2, values.Avg());
        Assert.Equal(2f / 3, values.Variance(), 1e-6f);
        Assert.Equal(2.5f, values.Avg(1, 2));
        Assert.Equal(0.25f, values.Variance(1, 2));
        // The first argument is a mean that is already known, the other two are the first and last
        // index, both included: ((1-2)² + (2-2)²) / 2 = 0.5.
        Assert.Equal(0.5f, values.Variance(2, 0, 1));
        Assert.True(float.IsNaN(Array.Empty<float>().Avg()));
    }
}

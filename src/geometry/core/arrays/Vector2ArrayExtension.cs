namespace Tarnel;

/// <summary>Multiply-add and grid cells of native arrays of 2D vectors; small arrays are worked on the calling thread.</summary>
public static class Vector2ArrayExtension
{
    public static void Mad(this NativeArray<Vector2> array, Vector2 multiply, Vector2 add)
    {
        if (array.Length == 0)
            return;

        RunOrSchedule(new MadJob(array, multiply, add), array.Length);
    }

    /// <summary>
    /// Schedules after <paramref name="dependency"/> and hands back the new handle in it, without completing it.
    /// </summary>
    public static void Mad(this NativeArray<Vector2> array, Vector2 multiply, Vector2 add, ref JobHandle dependency) =>
        dependency = new MadJob(array, multiply, add)
            .Schedule(array.Length, Core.ComputeInnerloopBatchCount(array.Length), dependency);

    /// <summary>The grid cell of every point; a not-created array for an empty one.</summary>
    public static NativeArray<Vector2Int> GetIndices(this NativeArray<Vector2> array, float cellSize, Allocator allocator)
    {
        if (array.Length == 0)
            return default;

        var indices = Core.NewArray<Vector2Int>(array.Length, allocator, NativeArrayOptions.UninitializedMemory);
        RunOrSchedule(new IndexJob(array, indices, cellSize), array.Length);
        return indices;
    }

    private static void RunOrSchedule<T>(T job, int length)
        where T : struct, IJobParallelFor
    {
        var batch = Core.ComputeInnerloopBatchCount(length);
        if (batch < 2)
            job.Run(length);
        else
            job.Schedule(length, batch).Complete();
    }

    internal record struct MadJob(NativeArray<Vector2> Array, Vector2 Multiply, Vector2 Add) : IJobParallelFor
    {
        public readonly void Execute(int index) => MultiplyAdd.Apply(Array, index, Multiply, Add);
    }

    public record struct IndexJob(NativeArray<Vector2> array, NativeArray<Vector2Int> indices, float cellSize) : IJobParallelFor
    {
        public readonly void Execute(int index) => indices.RefValue(index) = array.RefValue(index).GetIndex(cellSize);
    }
}

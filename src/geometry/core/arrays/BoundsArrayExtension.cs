namespace Tarnel;

/// <summary>A parallel reduction of boxes into the first one.</summary>
public static class BoundsArrayExtension
{
    /// <summary>At most this many boxes are left for the final single job.</summary>
    private const int FinalCount = 17;

    /// <summary>Schedules the box around every box of the array into element 0; the others keep partial results.</summary>
    public static JobHandle MergeAsync(this NativeArray<Bounds> array, JobHandle dependency)
    {
        // The jobs write box 0 without a check.
        if (array.Length == 0)
            throw new ArgumentNullException(nameof(array));

        var count = array.Length;
        while (count > FinalCount)
        {
            var half = count / 2;
            dependency = new MergeJob(array, half, count % 2 == 1)
                .Schedule(half, Core.ComputeInnerloopBatchCount(half), dependency);
            count = half;
        }

        return new WrapMergeJob(array, count).Schedule(dependency);
    }

    public static void Merge(this NativeArray<Bounds> array) => array.MergeAsync(default).Complete();

    internal static Bounds Union(in Bounds first, in Bounds second) =>
        Bounds.FromMinMax(Vector3.Min(first.Min, second.Min), Vector3.Max(first.Max, second.Max));

    /// <summary>Folds box i + stride into box i; index 0 also takes the odd last box.</summary>
    public record struct MergeJob(NativeArray<Bounds> source, int stride, bool warpLast) : IJobParallelFor
    {
        public readonly void Execute(int index)
        {
            ref var box = ref source.RefValue(index);
            box = Union(box, source.RefValue(index + stride));
            if (index == 0 && warpLast)
                box = Union(box, source.RefValue(2 * stride));
        }
    }

    /// <summary>Folds the first <c>count</c> boxes, in order, into box 0.</summary>
    public record struct WrapMergeJob(NativeArray<Bounds> source, int count) : IJob
    {
        public readonly void Execute()
        {
            ref var box = ref source.RefValue(0);
            for (var i = 1; i < count; i++)
                box = Union(box, source.RefValue(i));
        }
    }
}

namespace Tarnel;

public static class IntArrayExtension
{
    /// <summary>Sets every element to <paramref name="value"/>, with a job or with a plain loop on the calling thread.</summary>
    public static void Clear(this NativeArray<int> array, int value, bool useJob)
    {
        var job = new ClearJob(array, value);
        if (useJob)
        {
            job.Schedule(array.Length, Core.ComputeInnerloopBatchCount(array.Length)).Complete();
            return;
        }

        for (var i = 0; i < array.Length; i++)
            job.Execute(i);
    }

    internal record struct ClearJob(NativeArray<int> array, int value) : IJobParallelFor
    {
        public readonly void Execute(int index) => array.RefValue(index) = value;
    }
}

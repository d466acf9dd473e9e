namespace Tarnel;

/// <summary>Multiply-add and fill of native float arrays, and the mean and variance of managed ones.</summary>
public static class FloatArrayExtension
{
    public static void Mad(this NativeArray<float> array, float multiply, float add) =>
        new MadJob(array, multiply, add).Schedule(array.Length, Core.ComputeInnerloopBatchCount(array.Length)).Complete();

    public static void Initialize(this NativeArray<float> array, float value) =>
        new InitializeJob(array, value).Schedule(array.Length, Core.ComputeInnerloopBatchCount(array.Length)).Complete();

    public static float Avg(this float[] array) => array.Avg(0, array.Length - 1);

    /// <summary>The mean of the elements from start to end, both included, summed in order in single precision.</summary>
    public static float Avg(this float[] array, int start, int end)
    {
        var sum = 0f;
        for (var i = start; i <= end; i++)
            sum += array[i];

        return sum / (end - start + 1);
    }

    public static float Variance(this float[] array) => array.Variance(0, array.Length - 1);

    public static float Variance(this float[] array, int start, int end) => array.Variance(array.Avg(start, end), start, end);

    /// <summary>The population variance of the elements from start to end around the given mean.</summary>
    public static float Variance(this float[] array, float avg, int start, int end)
    {
        var sum = 0f;
        for (var i = start; i <= end; i++)
        {
            var deviation = array[i] - avg;
            sum += deviation * deviation;
        }

        return sum / (end - start + 1);
    }

    internal record struct MadJob(NativeArray<float> Array, float Multiply, float Add) : IJobParallelFor
    {
        public readonly void Execute(int index) => MultiplyAdd.Apply(Array, index, Multiply, Add);
    }

    public record struct InitializeJob(NativeArray<float> array, float value) : IJobParallelFor
    {
        public readonly void Execute(int index) => array.RefValue(index) = value;
    }
}

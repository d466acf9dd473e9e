namespace Tarnel;

/// <summary>The one multiply-add of the array jobs, lane by lane over the floats of any vector of floats.</summary>
internal static unsafe class MultiplyAdd
{
    public static void Apply<T>(NativeArray<T> array, int index, T multiply, T add)
        where T : unmanaged
    {
        var value = (float*)(array.Pointer() + index);
        var factor = (float*)&multiply;
        var offset = (float*)&add;
        for (var lane = 0; lane < sizeof(T) / sizeof(float); lane++)
        {
            // Two roundings, never a fused multiply-add: results must not depend on the machine.
            var product = value[lane] * factor[lane];
            value[lane] = product + offset[lane];
        }
    }
}

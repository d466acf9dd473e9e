namespace Tarnel;

/// <summary>Multiply-add of native arrays of 4D vectors, and records laid over managed ones.</summary>
public static partial class Vector4ArrayExtension
{
    public static void Mad(this NativeArray<Vector4> array, Vector4 multiply, Vector4 add) =>
        new MadJob(array, multiply, add).Schedule(array.Length, Core.ComputeInnerloopBatchCount(array.Length)).Complete();

    internal record struct MadJob(NativeArray<Vector4> Array, Vector4 Multiply, Vector4 Add) : IJobParallelFor
    {
        public readonly void Execute(int index) => MultiplyAdd.Apply(Array, index, Multiply, Add);
    }
}

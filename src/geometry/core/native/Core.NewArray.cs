namespace Tarnel;

public static partial class Core
{
    /// <summary>
    /// A new native array of <paramref name="length"/> elements; its content is undefined unless cleared memory is asked for.
    /// </summary>
    public static NativeArray<T> NewArray<T>(int length, Allocator allocator, NativeArrayOptions options)
        where T : unmanaged => new(length, allocator, options);
}

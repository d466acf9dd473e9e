namespace Tarnel;

public static partial class Vector4ArrayExtension
{
    /// <summary>Record <paramref name="index"/> of type R laid over the array's 16-byte elements.</summary>
    public static ref R GetData<R>(this Vector4[] values, int index)
        where R : unmanaged => ref values.GetData<Vector4, R>(index);

    public static ref R GetData<R>(this Vector4[] values, int offset, int index)
        where R : unmanaged => ref values.GetData<Vector4, R>(offset, index);
}

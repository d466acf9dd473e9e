using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Treats a handle to a vector of two, three or four components as one of four, the missing ones being 0.</summary>
public static class AnyVector
{
    /// <returns>0 for a handle of another kind.</returns>
    public static int SizeOf(VariableReferenceBase? handle) => handle switch
    {
        Vector2Ref => 2,
        Vector3Ref => 3,
        Vector4Ref => 4,
        _ => 0,
    };

    /// <summary>Keeps the first <paramref name="size"/> components.</summary>
    public static Vector4 Narrow(Vector4 value, int size) =>
        new(value.x, value.y, size > 2 ? value.z : 0, size > 3 ? value.w : 0);

    public static void Require(VariableReferenceBase? handle, string complaint)
    {
        if (SizeOf(handle) == 0)
            throw new InvalidOperationException(complaint);
    }

    public static Vector4 Read(VariableReferenceBase? handle) => handle switch
    {
        Vector2Ref vector => vector.Value,
        Vector3Ref vector => vector.Value,
        Vector4Ref vector => vector.Value,
        _ => throw Unsupported(handle),
    };

    public static EvalResult Write(VariableReferenceBase? handle, Vector4 value) => handle switch
    {
        Vector2Ref vector => vector.Write((Vector2)value),
        Vector3Ref vector => vector.Write((Vector3)value),
        Vector4Ref vector => vector.Write(value),
        _ => throw Unsupported(handle),
    };

    public static NotSupportedException Unsupported(VariableReferenceBase? handle) =>
        new($"不支持的变量类型:{handle?.GetType().FullName ?? "null"}");
}

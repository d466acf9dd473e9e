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

    public static Vector4 Read(VariableReferenceBase? handle) => handle switch
    {
        Vector2Ref vector => vector.Value,
        Vector3Ref vector => vector.Value,
        Vector4Ref vector => vector.Value,
        _ => throw Unsupported(handle),
    };

    public static void Write(VariableReferenceBase? handle, Vector4 value)
    {
        switch (handle)
        {
            case Vector2Ref vector:
                vector.Value = value;
                break;
            case Vector3Ref vector:
                vector.Value = value;
                break;
            case Vector4Ref vector:
                vector.Value = value;
                break;
            default:
                throw Unsupported(handle);
        }
    }

    public static NotSupportedException Unsupported(VariableReferenceBase? handle) =>
        new($"不支持的变量类型:{handle?.GetType().FullName ?? "null"}");
}

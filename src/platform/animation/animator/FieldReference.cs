using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>
/// Reaches an instance field of a class in place. Reflection boxes a field's value on every read and write, which an animator
/// that drives a field each frame cannot afford.
/// </summary>
internal static class FieldReference
{
    /// <summary>Where the field lies within any object of its class, counted from the object's first field.</summary>
    public static nint OffsetOf<T>(object target, FieldInfo field)
        where T : unmanaged
    {
        var reference = TypedReference.MakeTypedReference(target, [field]);
        return Unsafe.ByteOffset(ref FirstByteOf(target), ref Unsafe.As<T, byte>(ref __refvalue(reference, T)));
    }

    public static ref T At<T>(object target, nint offset)
        where T : unmanaged => ref Unsafe.As<byte, T>(ref Unsafe.AddByteOffset(ref FirstByteOf(target), offset));

    // Every object keeps its fields right after its header, so any object can be read as one that starts with a byte.
    private static ref byte FirstByteOf(object target) => ref Unsafe.As<Fields>(target).First;

    private sealed class Fields
    {
        public byte First;
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>
/// An instance field of one object, reached in place. Reflection boxes a field's value on every read and write, which an
/// animator that drives a field each frame cannot afford.
/// </summary>
/// <remarks>
/// The field is found by the runtime, which refuses a field that the object lacks or that is not a <typeparamref name="T"/>,
/// and kept as where it lies from the object's first field: the object and that place are kept together, so that the place is
/// never applied to another object, and lies within this one.
/// </remarks>
internal readonly struct FieldReference<T>
    where T : unmanaged
{
    private readonly object _target;
    private readonly nint _offset;

    public FieldReference(object target, FieldInfo field)
    {
        var reference = TypedReference.MakeTypedReference(target, [field]);
        _target = target;
        _offset = Unsafe.ByteOffset(ref FirstByteOf(target), ref Unsafe.As<T, byte>(ref __refvalue(reference, T)));
    }

    public ref T Value => ref Unsafe.As<byte, T>(ref Unsafe.AddByteOffset(ref FirstByteOf(_target), _offset));

    // Every object keeps its fields right after its header, so any object can be read as one that starts with a byte.
    private static ref byte FirstByteOf(object target) => ref Unsafe.As<Fields>(target).First;

    private sealed class Fields
    {
        public byte First;
    }
}

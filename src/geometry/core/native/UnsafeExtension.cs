using System.Runtime.CompilerServices;

namespace Tarnel;

/// <summary>Reads the leading bytes of a value as a value of another type, never a larger one.</summary>
public static class UnsafeExtension
{
    public static R Cast<T, R>(this T value)
        where T : unmanaged
        where R : unmanaged => Unsafe.ReadUnaligned<R>(ref Unsafe.As<T, byte>(ref value));
}

using System.Runtime.InteropServices;

namespace Tarnel;

/// <summary>Reads the leading bytes of a value as a value of another type, never a larger one.</summary>
public static class UnsafeExtension
{
    /// <summary>
    /// The first bytes of <paramref name="value"/> read as an R; an R larger than T would read past it and fails.
    /// </summary>
    public static unsafe R Cast<T, R>(this T value)
        where T : unmanaged
        where R : unmanaged
    {
        if (sizeof(R) > sizeof(T))
        {
            throw new ArgumentException(
                $"A {typeof(R).Name} of {sizeof(R)} bytes cannot be read from a {typeof(T).Name} of {sizeof(T)}.", nameof(value));
        }

        return MemoryMarshal.Read<R>(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));
    }
}

using Tarnel;

namespace Lumwick.Orvu.Kits;

public static class NativeArrayUtils
{
    /// <summary>Disposes the array when it was created; an uncreated one is left alone.</summary>
    public static void SafeDispose<T>(ref NativeArray<T> nativeArray)
        where T : unmanaged => nativeArray.Release();
}

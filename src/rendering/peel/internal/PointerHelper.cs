/*
 * Exchanges two elements through a raw pointer with no bounds check, so callers must pass indices
 * inside the storage.
 */
namespace Tarnel.Peel.Internal;

/// <summary>Swaps elements of raw storage.</summary>
internal static unsafe class PointerHelper
{
    public static void SwapElement<T>(T* storage, int index0, int index1)
        where T : unmanaged => (storage[index0], storage[index1]) = (storage[index1], storage[index0]);
}

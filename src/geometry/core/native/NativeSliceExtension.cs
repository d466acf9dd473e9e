namespace Tarnel;

/// <summary>Element access of slices whose stride is the element size.</summary>
public static unsafe class NativeSliceExtension
{
    /// <summary>The element at <paramref name="index"/>, unchecked; the stride is not used.</summary>
    public static ref T RefValue<T>(this NativeSlice<T> slice, int index)
        where T : unmanaged => ref ((T*)slice.GetUnsafePointer())[index];
}

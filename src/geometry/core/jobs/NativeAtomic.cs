namespace Tarnel;

/// <summary>Atomic arithmetic on native memory, for job indices that append through a shared counter.</summary>
public static unsafe class NativeAtomic
{
    /// <summary>Adds to the element and returns its new value.</summary>
    public static int Add(this NativeArray<int> array, int index, int value)
    {
        if ((uint)index >= (uint)array.Length)
            throw new IndexOutOfRangeException();

        return Add(array.Pointer() + index, value);
    }

    /// <summary>Adds to the integer at the address and returns its new value.</summary>
    public static int Add(int* target, int value) => Interlocked.Add(ref *target, value);

    public static int Increment(int* target) => Interlocked.Increment(ref *target);
}

/*
 * Packs mixed values one after another into a native array, for example a vector into an array of
 * floats. Bind comes first, since it sets the target and rewinds the cursor to 0; each Push then
 * checks size and room, copies raw bytes at the cursor and moves it on by whole elements.
 */
namespace Tarnel;

/// <summary>
/// Appends values of any type whose size is a whole number of elements into a bound native array, which it does not own.
/// </summary>
public sealed unsafe class NativeArrayBuilder<T>
    where T : unmanaged
{
    private const string TypeMismatch = "Type not match.";

    private readonly int _size = sizeof(T);
    private NativeArray<T> _datas;
    private int _index;

    /// <summary>The next element to write.</summary>
    public int Index => _index;

    public NativeArrayBuilder<T> Bind(NativeArray<T> datas)
    {
        (_datas, _index) = (datas, 0);
        return this;
    }

    public NativeArrayBuilder<T> Push<V>(V data)
        where V : unmanaged
    {
        var elements = ElementsOf<V>(1);
        if (_index + elements > _datas.Length)
            throw new IndexOutOfRangeException();

        *(V*)(_datas.Pointer() + _index) = data;
        _index += elements;
        return this;
    }

    public NativeArrayBuilder<T> Push<V>(V[] datas)
        where V : unmanaged => Push(datas, 0, datas.Length);

    public NativeArrayBuilder<T> Push<V>(V[] datas, int index, int count)
        where V : unmanaged
    {
        var elements = ElementsOf<V>(count);
        // Runs before the copy, so a refused push leaves both array and cursor unchanged.
        // Subtracting count, instead of adding it to index, keeps a large index from overflowing.
        if (index < 0 || count < 0 || _index + elements > _datas.Length || index > datas.Length - count)
            throw new IndexOutOfRangeException();

        var bytes = (long)count * sizeof(V);
        fixed (V* source = datas)
            Buffer.MemoryCopy(source + index, _datas.Pointer() + _index, bytes, bytes);

        _index += elements;
        return this;
    }

    private int ElementsOf<V>(int count)
        where V : unmanaged
    {
        if (sizeof(V) % _size != 0 || sizeof(V) < _size)
            throw new ArgumentException(TypeMismatch);

        // With a 4-byte T, a 12-byte V takes 3 elements, so count 2 gives 6.
        return count * (sizeof(V) / _size);
    }
}

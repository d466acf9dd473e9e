namespace Tarnel;

/// <summary>A cursor over a range of a native array. It is a value: a copy keeps its own position.</summary>
public struct NativeIterator<T>(NativeArray<T> values, int start, int end)
    where T : unmanaged
{
    private readonly int _startIndex = start;
    private readonly int _endIndex = end;
    private readonly NativeArray<T> _values = values;
    private int _currentIndex = start;

    /// <summary>The next element of the range, or false with the default value past its end.</summary>
    public bool Next(out T value)
    {
        if (_currentIndex < _endIndex)
        {
            value = _values[_currentIndex++];
            return true;
        }

        value = default;
        return false;
    }

    public void Reset() => _currentIndex = _startIndex;
}

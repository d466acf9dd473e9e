/*
 * Smooths a stream of values by averaging a sliding window, where each new value pushes out the
 * oldest once the window is full.
 */
namespace Lumwick.Orvu.Kits;

/// <summary>The mean of the last few values put in.</summary>
public sealed class ScrollValBuffer(int bufferSize)
{
    private readonly Queue<float> _buffer = new(bufferSize + 1);
    private readonly int _bufferSize = bufferSize;

    public void Clear() => _buffer.Clear();

    public void SetVal(float val)
    {
        _buffer.Enqueue(val);
        if (_buffer.Count > _bufferSize)
            _buffer.Dequeue();
    }

    /// <summary>0 when empty.</summary>
    public float GetVal()
    {
        if (_buffer.Count == 0)
            return 0;

        var sum = 0f;
        foreach (var val in _buffer)
            sum += val;

        // Divides by the values held, not the window size: 10 and 20 alone give 15.
        return sum / _buffer.Count;
    }
}

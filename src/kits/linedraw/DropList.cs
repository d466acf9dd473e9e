using System.Collections;
using System.Runtime.InteropServices;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// The drops of a line, in order of addition. Every write goes through its members, which remember the first drop written
/// since the line last looked, so that a drop set flying again, moved or put in by code is walked and handed on as any other.
/// </summary>
public sealed class DropList : IList<SimplePoint>, IReadOnlyList<SimplePoint>
{
    private readonly List<SimplePoint> _drops = [];

    public int Count => _drops.Count;

    bool ICollection<SimplePoint>.IsReadOnly => false;

    /// <summary>The first drop written, put in or removed since the line last took it; int.MaxValue for none.</summary>
    internal int FirstWritten { get; private set; } = int.MaxValue;

    /// <summary>Called at the first write since the line last took them, so that whoever moves its drops takes them up.</summary>
    internal Action? Woken { get; set; }

    public SimplePoint this[int index]
    {
        get => _drops[index];
        set
        {
            _drops[index] = value;
            Written(index);
        }
    }

    /// <summary>Adds a drop at the end; a line that has ended and landed takes it up as one just laid.</summary>
    public void Add(SimplePoint drop)
    {
        _drops.Add(drop);
        Written(_drops.Count - 1);
    }

    public void Insert(int index, SimplePoint drop)
    {
        _drops.Insert(index, drop);
        Written(index);
    }

    public void RemoveAt(int index)
    {
        _drops.RemoveAt(index);
        Written(index);
    }

    public bool Remove(SimplePoint drop)
    {
        var index = _drops.IndexOf(drop);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    public void Clear()
    {
        _drops.Clear();
        Written(0);
    }

    public int IndexOf(SimplePoint drop) => _drops.IndexOf(drop);

    public bool Contains(SimplePoint drop) => _drops.Contains(drop);

    public void CopyTo(SimplePoint[] array, int arrayIndex) => _drops.CopyTo(array, arrayIndex);

    public List<SimplePoint>.Enumerator GetEnumerator() => _drops.GetEnumerator();

    IEnumerator<SimplePoint> IEnumerable<SimplePoint>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The first drop written since the last call, or int.MaxValue; the next call tells only of later writes.</summary>
    internal int TakeFirstWritten()
    {
        var first = FirstWritten;
        FirstWritten = int.MaxValue;
        return first;
    }

    /// <summary>The drops to move in place, as the line's own updates do; writes through it are not remembered.</summary>
    internal Span<SimplePoint> AsSpan() => CollectionsMarshal.AsSpan(_drops);

    private void Written(int index)
    {
        var first = FirstWritten == int.MaxValue;
        FirstWritten = System.Math.Min(FirstWritten, index);
        if (first)
        {
            Woken?.Invoke();
        }
    }
}

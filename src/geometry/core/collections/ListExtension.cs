namespace Tarnel;

/// <summary>
/// Order-destroying removal, swaps, shuffles with the shared random generator and a search over records of a list.
/// </summary>
public static class ListExtension
{
    /// <summary>Removes the element by moving the last one into its place.</summary>
    public static void UnorderRemoveAt<T>(this List<T> list, int index)
    {
        var last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    public static void Swap<T>(this List<T> list, int index0, int index1) =>
        (list[index0], list[index1]) = (list[index1], list[index0]);

    public static void Random<T>(this List<T> values) => values.Random(0, values.Count);

    public static void Random<T>(this List<T> values, int start) => values.Random(start, values.Count);

    /// <summary>Shuffles the range from start to end (excluded) with the shared random generator.</summary>
    public static void Random<T>(this List<T> values, int start, int end)
    {
        for (var i = start; i < end; i++)
            values.Swap(i, SharedRandom.Range(i, end));
    }

    /// <summary>
    /// Searches records of <paramref name="step"/> elements, ordered by their first element, for the value: its record number,
    /// or the complement of the record number at which it would go.
    /// </summary>
    public static int BinarySearch<T>(this List<T> list, T value, int step)
        where T : IComparable<T>
    {
        if (step <= 0)
            return -1;

        var (low, high) = (0, list.Count / step - 1);
        if (high < 0)
            return -1;

        while (low <= high)
        {
            var middle = (low + high) / 2;
            var order = value.CompareTo(list[middle * step]);
            if (order == 0)
                return middle;

            if (order > 0)
                low = middle + 1;
            else
                high = middle - 1;
        }

        return ~low;
    }
}

namespace Main;

/// <summary>Extremes, random picks, weighted choice, shuffling, a bubble sort and slices of lists.</summary>
public static class ListExtension
{
    /// <summary>The first of the largest values; the list must not be empty.</summary>
    public static int GetMax(this IList<int> list)
    {
        var max = list[0];
        for (var index = 1; index < list.Count; index++)
        {
            if (list[index] > max)
                max = list[index];
        }

        return max;
    }

    public static int GetMin(this IList<int> list)
    {
        var min = list[0];
        for (var index = 1; index < list.Count; index++)
        {
            if (list[index] < min)
                min = list[index];
        }

        return min;
    }

    /// <summary>An index, each with a chance in proportion to its weight; any index alike when no weight is positive.</summary>
    public static int RandomByWeight(this IList<int> weights)
    {
        var total = 0;
        foreach (var weight in weights)
            total += weight;

        var draw = SharedRandom.Range(1, total + 1);
        var sum = 0;
        for (var index = 0; index < weights.Count; index++)
        {
            sum += weights[index];
            if (sum >= draw)
                return index;
        }

        return SharedRandom.Range(0, weights.Count);
    }

    /// <summary>Any element alike; the default value for a missing or empty list.</summary>
    public static T? GetRandom<T>(this IList<T>? list) =>
        list is null || list.Count == 0 ? default : list[SharedRandom.Range(0, list.Count)];

    /// <summary>Picks as <see cref="GetRandom{T}(IList{T})"/>, then removes the first element equal to the pick.</summary>
    public static T? GetRandomRemove<T>(this IList<T>? list)
    {
        var picked = list.GetRandom();
        if (list is { Count: > 0 })
            list.Remove(picked!);

        return picked;
    }

    public static void OutOfOrder<T>(this IList<T> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = SharedRandom.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// A bubble sort: <paramref name="compareMethod"/> answers whether its first argument belongs after its second, and pairs
    /// that it does not flag keep their order.
    /// </summary>
    public static void Sort<T>(this IList<T> list, Func<T, T, bool> compareMethod)
    {
        bool swapped;
        do
        {
            swapped = false;
            for (var i = 0; i < list.Count - 1; i++)
            {
                if (compareMethod(list[i], list[i + 1]))
                {
                    (list[i], list[i + 1]) = (list[i + 1], list[i]);
                    swapped = true;
                }
            }
        }
        while (swapped);
    }

    /// <summary>
    /// <paramref name="length"/> elements from the start on, or all the rest when it is -1 or reaches beyond the end.
    /// </summary>
    public static List<T> SubArray<T>(this IList<T> list, int startIndex, int length = -1)
    {
        var (start, count) = Slice(list.Count, startIndex, length);
        var result = new List<T>(count);
        for (var index = start; index < start + count; index++)
            result.Add(list[index]);

        return result;
    }

    /// <summary>The start and length of a slice that fits within <paramref name="total"/> elements.</summary>
    internal static (int Start, int Count) Slice(int total, int startIndex, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startIndex);
        if (startIndex >= total)
            return (0, 0);

        var rest = total - startIndex;
        return (startIndex, length < 0 || length > rest ? rest : length);
    }
}

using System.Text;

namespace Lumwick.Orvu.Kits;

/// <summary>Random picks that leave values out, emptiness, shuffling, slices and joining of arrays and lists.</summary>
public static class ArrayExtension
{
    /// <summary>
    /// Any element that equals none of <paramref name="exclude"/>, all alike; the default value for a missing or empty list.
    /// Fails when every element is excluded.
    /// </summary>
    public static T? GetRandom<T>(this IList<T>? list, IEnumerable<T>? exclude)
    {
        if (list is null || list.Count == 0)
            return default;

        if (exclude is null)
            return list[SharedRandom.Range(0, list.Count)];

        var excluded = exclude as ICollection<T> ?? [.. exclude];
        if (CountEligible(list, excluded) == 0)
            throw new ArgumentException("Every element of the list is excluded, so none can be picked.", nameof(exclude));

        while (true)
        {
            var pick = list[SharedRandom.Range(0, list.Count)];
            if (!IsExcluded(pick, excluded))
                return pick;
        }
    }

    /// <summary>
    /// <paramref name="count"/> distinct elements, none of them excluded, in the order they were drawn. Fails when the list holds
    /// fewer such values.
    /// </summary>
    public static T[] GetRandomArray<T>(this IList<T> list, int count, IEnumerable<T>? exclude = null)
    {
        List<T> excluded = exclude is null ? [] : [.. exclude];
        var available = CountEligible(list, excluded);
        if (count > available)
        {
            throw new ArgumentException(
                $"{count} distinct elements were asked for, but the list holds only {available} that are not excluded.",
                nameof(count));
        }

        var result = new List<T>(Math.Max(count, 0));
        while (result.Count < count)
        {
            var pick = list.GetRandom(excluded)!;
            result.Add(pick);
            excluded.Add(pick);
        }

        return [.. result];
    }

    public static bool IsNullOrEmpty<T>(this T[]? array) => array is null || array.Length == 0;

    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = SharedRandom.Range(0, n);
            n--;
            (list[n], list[k]) = (list[k], list[n]);
        }
    }

    public static T[] SubArray<T>(this T[] array, int startIndex, int length = -1)
    {
        var (start, count) = Main.ListExtension.Slice(array.Length, startIndex, length);
        return array.AsSpan(start, count).ToArray();
    }

    /// <summary>The elements' texts joined with <paramref name="separator"/>; a missing element fails.</summary>
    public static string ToString<T>(this T[] array, string separator)
    {
        if (array is string[] texts)
            return string.Join(separator, texts);

        var joined = new StringBuilder();
        for (var index = 0; index < array.Length; index++)
        {
            if (index > 0)
                joined.Append(separator);

            joined.Append(array[index]!.ToString());
        }

        return joined.ToString();
    }

    private static bool IsExcluded<T>(T value, IEnumerable<T> excluded)
    {
        foreach (var other in excluded)
        {
            if (EqualityComparer<T>.Default.Equals(value, other))
                return true;
        }

        return false;
    }

    /// <summary>How many distinct values of the list equal none of the excluded ones.</summary>
    private static int CountEligible<T>(IList<T> list, IEnumerable<T> excluded)
    {
        var distinct = new List<T>();
        foreach (var value in list)
        {
            if (!IsExcluded(value, excluded) && !IsExcluded(value, distinct))
                distinct.Add(value);
        }

        return distinct.Count;
    }
}

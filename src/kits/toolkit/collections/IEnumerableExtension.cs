namespace Lumwick.Orvu.Kits;

/// <summary>Iteration with callbacks over arrays, sequences, lists and dictionaries, and the merge of two dictionaries.</summary>
public static class IEnumerableExtension
{
    public static T[] ForEach<T>(this T[] array, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in array)
            action(item);

        return array;
    }

    public static IEnumerable<T> ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        if (action is null)
            throw new ArgumentException("An action is needed.", nameof(action));

        foreach (var item in sequence)
            action(item);

        return sequence;
    }

    /// <summary>Visits indexes upward while they are below the current count, so the action may shorten the list.</summary>
    public static void ForEach<T>(this IList<T> list, Action<int, T> action)
    {
        for (var index = 0; index < list.Count; index++)
            action(index, list[index]);
    }

    public static void ForEach<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Action<TKey, TValue> action)
    {
        foreach (var (key, value) in dictionary)
            action(key, value);
    }

    /// <summary>Visits from the last index down to the first, so the action may remove what it visits.</summary>
    public static IList<T> ForEachReverse<T>(this IList<T> list, Action<T> action)
    {
        if (action is null)
            throw new ArgumentException("An action is needed.", nameof(action));

        for (var index = list.Count - 1; index >= 0; index--)
            action(list[index]);

        return list;
    }

    public static IList<T> ForEachReverse<T>(this IList<T> list, Action<T, int> action)
    {
        if (action is null)
            throw new ArgumentException("An action is needed.", nameof(action));

        for (var index = list.Count - 1; index >= 0; index--)
            action(list[index], index);

        return list;
    }

    /// <summary>
    /// Adds the entries of <paramref name="addInDict"/>; one whose key is
    /// there already replaces it only with <paramref name="isOverride"/>.
    /// </summary>
    public static void AddRange<TKey, TValue>(this IDictionary<TKey, TValue> dict, IDictionary<TKey, TValue> addInDict,
        bool isOverride = false)
    {
        foreach (var (key, value) in addInDict)
        {
            if (isOverride || !dict.ContainsKey(key))
                dict[key] = value;
        }
    }
}

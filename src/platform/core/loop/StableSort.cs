namespace Tarnel.Rendering;

/// <summary>
/// The ordering of the frame loop's behaviours and of the render framework's passes and effects: by a key, ascending, with
/// equals kept in the order they came.
/// </summary>
internal static class StableSort
{
    /// <summary>
    /// An insertion sort, as the input is all but sorted, nearly every key being the default: an item moves before another
    /// only when its key is strictly smaller.
    /// </summary>
    public static void ByKey<T>(Span<T> items, Func<T, int> key)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var itemKey = key(item);
            var j = i - 1;
            for (; j >= 0 && itemKey < key(items[j]); j--)
            {
                items[j + 1] = items[j];
            }

            items[j + 1] = item;
        }
    }
}

using Tarnel;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Shuffles of a range of an array or a list in place: element i swaps with one drawn from i to the range's end.
/// </summary>
public static class ArrayUtils
{
    public static void Random<T>(T[] values) => values.Random(0, values.Length);

    public static void Random<T>(T[] values, int start) => values.Random(start, values.Length);

    public static void Random<T>(T[] values, int start, int end) => values.Random(start, end);

    public static void Random<T>(List<T> values) => values.Random(0, values.Count);

    public static void Random<T>(List<T> values, int start) => values.Random(start, values.Count);

    public static void Random<T>(List<T> values, int start, int end) => values.Random(start, end);
}

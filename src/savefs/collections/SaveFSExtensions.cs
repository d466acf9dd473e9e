namespace SaveFS;

internal static class SaveFSExtensions
{
    /// <summary>Stores the positions of the segments and returns their number. A closing separator starts no segment.</summary>
    /// <exception cref="IndexOutOfRangeException">There are more segments than <paramref name="ranges"/> holds.</exception>
    public static int Split(this ReadOnlySpan<char> chars, char spliter, Span<Range> ranges, bool removeEmptySegments)
    {
        var count = 0;
        for (var start = 0; start < chars.Length;)
        {
            var length = chars[start..].IndexOf(spliter);
            var end = length < 0 ? chars.Length : start + length;
            if (end > start || !removeEmptySegments)
                ranges[count++] = start..end;

            start = end + 1;
        }

        return count;
    }
}

namespace SaveFS;

/// <summary>The arithmetic and path rules that the layers share.</summary>
internal static class SaveFSUtil
{
    public static class Number
    {
        public static int IntDivideCeil(int dividend, int divisor) => (int)((dividend + (divisor - 1L)) / divisor);

        public static int NextMultipleOf(int value, int of) => IntDivideCeil(value, of) * of;

        public static int BitLength(int value) => value == 0 ? 0 : int.Log2(value) + 1;
    }

    public static class Path
    {
        public const char Separator = '/';
        public const string Root = "/";
        public const int MaxSegments = 24;

        public static string BuildPath(string basePath, ReadOnlySpan<char> name) =>
            basePath.Length == 0 ? name.ToString() : string.Concat(basePath, Root, name);

        /// <summary>Drops one leading and one trailing separator, except from the root's path.</summary>
        public static ReadOnlySpan<char> Normalize(ReadOnlySpan<char> path)
        {
            if (path.Length > 1)
            {
                path = path[0] == Separator ? path[1..] : path;
                path = path[^1] == Separator ? path[..^1] : path;
            }

            ThrowIfEmpty(path);
            return path;
        }

        public static void ThrowIfEmpty(ReadOnlySpan<char> path)
        {
            if (path.IsEmpty)
                throw new ArgumentNullException(nameof(path));
        }
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace SaveFS;

/// <summary>The arithmetic and path rules that the layers share.</summary>
internal static class SaveFSUtil
{
    /// <remarks>
    /// Blocks and groups come in powers of two, which these divide by a shift: a division by a number known only at run time
    /// costs tens of cycles, and a commit makes several for each file.
    /// </remarks>
    public static class Number
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static int IntDivideCeil(int dividend, int divisor) => BitOperations.IsPow2(divisor)
            ? (int)((dividend + (divisor - 1L)) >> BitOperations.TrailingZeroCount(divisor))
            : (int)((dividend + (divisor - 1L)) / divisor);

        /// <summary>The quotient and remainder of a number that is not negative.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static (int Quotient, int Remainder) DivRem(int dividend, int divisor) => BitOperations.IsPow2(divisor)
            ? (dividend >> BitOperations.TrailingZeroCount(divisor), dividend & (divisor - 1))
            : Math.DivRem(dividend, divisor);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

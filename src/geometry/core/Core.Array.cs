using System.Numerics;

namespace Tarnel;

public static partial class Core
{
    /// <summary>Pools of temporary arrays per element type, in power-of-two buckets from 2 to 4096 elements.</summary>
    public static class Array
    {
        /// <summary>An array of at least <paramref name="length"/> default-valued elements.</summary>
        public static T[] Get<T>(int length) => ArrayCaches<T>.Get(length);

        /// <summary>Clears the array and keeps it for a later <see cref="Get{T}"/>.</summary>
        public static void Release<T>(T[] array) => ArrayCaches<T>.Release(array);

        /// <summary>Forgets every pooled array of the element type.</summary>
        public static void Clear<T>() => ArrayCaches<T>.Clear();

        /// <summary>
        /// Makes <paramref name="dst"/> hold the elements of <paramref name="src"/>; null when src is null or empty.
        /// </summary>
        /// <remarks>An existing dst is reused and keeps its elements beyond src's length; one shorter than src fails.</remarks>
        public static void Assign<T>(ref T[]? dst, T[]? src)
        {
            if (src is null || src.Length == 0)
            {
                dst = null;
                return;
            }

            dst ??= new T[src.Length];
            for (var i = 0; i < src.Length; i++)
                dst[i] = src[i];
        }

        /// <summary>The free arrays of one element type.</summary>
        public static class ArrayCaches<T>
        {
            public const int STACK_SIZE = 12;

            private const int LargestLength = 2 << (STACK_SIZE - 1);

            private static readonly Stack<T[]>[] Caches = CreateStacks();

            static ArrayCaches() => Engine.Stopped += Clear;

            public static T[] Get(int length)
            {
                if (length > LargestLength)
                    return new T[length];

                var bucket = BucketOf(length);
                return Caches[bucket].TryPop(out var array) ? array : new T[2 << bucket];
            }

            /// <summary>
            /// Keeps an array of one of the bucket lengths; drops any other, so that no bucket holds a shorter one.
            /// </summary>
            public static void Release(T[] array)
            {
                var length = array.Length;
                if (length > LargestLength || length < 2 || !BitOperations.IsPow2(length))
                    return;

                global::System.Array.Clear(array);
                Caches[BucketOf(length)].Push(array);
            }

            public static void Clear()
            {
                foreach (var stack in Caches)
                    stack.Clear();
            }

            /// <summary>The smallest bucket k whose arrays of 2 &lt;&lt; k elements hold <paramref name="length"/>.</summary>
            private static int BucketOf(int length) =>
                length <= 2 ? 0 : 31 - BitOperations.LeadingZeroCount((uint)(length - 1));

            private static Stack<T[]>[] CreateStacks()
            {
                var stacks = new Stack<T[]>[STACK_SIZE];
                for (var i = 0; i < stacks.Length; i++)
                    stacks[i] = new Stack<T[]>();

                return stacks;
            }
        }
    }
}

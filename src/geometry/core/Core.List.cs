namespace Tarnel;

public static partial class Core
{
    /// <summary>Pools of temporary lists per element type.</summary>
    public static class List
    {
        /// <summary>An empty list.</summary>
        public static List<T> Get<T>() => ListCaches<T>.Get();

        /// <summary>Empties the list and keeps it for a later <see cref="Get{T}"/>.</summary>
        public static void Release<T>(List<T> list) => ListCaches<T>.Release(list);

        /// <summary>Forgets every pooled list of the element type.</summary>
        public static void Clear<T>() => ListCaches<T>.Clear();

        /// <summary>The free lists of one element type.</summary>
        public static class ListCaches<T>
        {
            private static readonly Stack<List<T>> Datas = new();

            static ListCaches() => Engine.Stopped += Clear;

            public static List<T> Get() => Datas.TryPop(out var list) ? list : [];

            public static void Release(List<T> list)
            {
                list.Clear();
                Datas.Push(list);
            }

            public static void Clear() => Datas.Clear();
        }
    }
}

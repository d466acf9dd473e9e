namespace Common;

/// <summary>One shared pool of lists per element type; a list comes back empty.</summary>
public static class ListPool<T>
{
    private static Pool<List<T>>? _listPool;

    static ListPool() => Engine.Stopped += () => _listPool = null;

    private static Pool<List<T>> Shared => _listPool ??= new(actionOnRecycle: static list => list.Clear());

    public static List<T> Get() => Shared.Get();

    /// <summary>Empties the list and keeps it for the next <see cref="Get"/>.</summary>
    public static void Recycle(List<T> list) => Shared.Recycle(list);
}

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Plain reference tests: an engine object that was destroyed but is still referenced is not null here.
/// </summary>
public static class ClassExtention
{
    public static bool IsNull<T>(this T? obj) where T : class => obj is null;

    public static bool IsNotNull<T>(this T? obj) where T : class => obj is not null;

    public static void DoIfNotNull<T>(this T? obj, Action<T> action)
        where T : class
    {
        if (obj is not null)
            action(obj);
    }
}

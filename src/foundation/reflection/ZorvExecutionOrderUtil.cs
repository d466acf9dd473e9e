using System.Reflection;

namespace Lumwick.Zorv;

/// <summary>
/// Applies the order and replacement attributes that types declare on themselves. Both operations return a new list.
/// </summary>
public static class ZorvExecutionOrderUtil
{
    /// <summary>Types of equal order keep their places relative to each other.</summary>
    public static List<Type> SortItemsByExecutionOrder(IEnumerable<Type> items) =>
        [.. items.Order(new ExecutionOrderComparer<Type>())];

    /// <summary>A type that has itself been replaced still replaces others.</summary>
    public static List<Type> RemoveItemsByAttribute(IEnumerable<Type> items)
    {
        List<Type> kept = [.. items];
        foreach (var marker in kept.SelectMany(type => type.GetCustomAttributes<ZorvExecutionRemoveOtherAttribute>()).ToArray())
        {
            if (kept.Find(type => type.FullName == marker.TypeFullName) is not { } replaced)
                continue;

            EngineLog.Info($"removing:{replaced.FullName}");
            kept.Remove(replaced);
        }

        return kept;
    }
}

/// <summary>Orders types by their <see cref="ZorvExecutionOrderAttribute"/>.</summary>
public sealed class ExecutionOrderComparer<T> : IComparer<T>
    where T : Type
{
    /// <summary>The order of a type without the attribute.</summary>
    public const int DEFAULT_VAL = 1_000_000;

    public int Compare(T? x, T? y) => OrderOf(x).CompareTo(OrderOf(y));

    private static int OrderOf(T? type) => type?.GetCustomAttribute<ZorvExecutionOrderAttribute>()?.Order ?? DEFAULT_VAL;
}

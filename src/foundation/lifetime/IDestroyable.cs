using System.Diagnostics.CodeAnalysis;

namespace Lumwick.Zorv;

/// <summary>An object with an explicit end that others can observe.</summary>
public interface IDestroyable
{
    /// <summary>Raised as the object ends, while <see cref="Destroyed"/> is still false. Null afterwards.</summary>
    SimpleEvent? OnDestroy { get; }

    bool Destroyed { get; }
}

/// <summary>The liveness test for owners.</summary>
public static class IDestroyableExtensions
{
    public static bool IsValid([NotNullWhen(true)] this IDestroyable? obj) => obj is { Destroyed: false };
}

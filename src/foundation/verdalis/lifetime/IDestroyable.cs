using System.Diagnostics.CodeAnalysis;

namespace Verdalis;

/// <summary>An owner of listeners: those bound to it are dropped once it is destroyed.</summary>
public interface IDestroyable
{
    /// <summary>Raised as the object ends, while <see cref="Destroyed"/> is still false. Null afterwards.</summary>
    SimpleEvent? OnDestroy { get; }

    bool Destroyed { get; }

    /// <summary>Registers an object that hears of the end, as a listener of <see cref="OnDestroy"/> does.</summary>
    void AddDestroyListener(ISimpleEventListener listener) => OnDestroy?.AddListener(listener);

    /// <summary>Removes one registration of the object.</summary>
    void RemoveDestroyListener(ISimpleEventListener listener) => OnDestroy?.RemoveListener(listener);
}

/// <summary>The liveness test for owners.</summary>
public static class IDestroyableExtensions
{
    public static bool IsValid([NotNullWhen(true)] this IDestroyable? obj) => obj is { Destroyed: false };
}

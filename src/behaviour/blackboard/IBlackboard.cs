using Verdalis;

namespace CobaltMarten;

/// <summary>A store of named variables. A key is a variable's name, or a scope's name, "/" and a variable's name.</summary>
public interface IBlackboard : IIdObject, IRequireInitialize, IDestroyable
{
    /// <summary>Raised with the key of each variable written through this blackboard.</summary>
    SimpleEvent<string> VariableChanged { get; }

    IReadOnlyList<string> AllVariableNames { get; }

    /// <summary>Whether the blackboard itself holds the variable. Scopes are not searched.</summary>
    bool Has(string key);

    object? Get(string key);

    T? Get<T>(string key);

    VariableReferenceBase? GetVariable(string key);

    THandle? GetVariable<THandle>(string key)
        where THandle : VariableReferenceBase;

    bool GetIsReadOnly(string key);

    void Set(string key, object? value);

    void Set<T>(string key, T? value);

    bool TrySet(string key, object? value);

    bool TrySet<T>(string key, T? value);
}

using System.Diagnostics.CodeAnalysis;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>On whose behalf a framework object is initialised, where its errors go, and what it is called there.</summary>
public readonly struct InitializeContext(EngineObject? owner, IErrorCollector? collector, string? name = null)
{
    public EngineObject? EngineObject { get; } = owner;

    public IErrorCollector? ErrorCollector { get; } = collector;

    public string? OptionalName { get; } = name;

    [MemberNotNullWhen(true, nameof(EngineObject), nameof(ErrorCollector))]
    public bool IsValid => EngineObject.IsAlive() && ErrorCollector is not null;

    public InitializeContext WithName(string? name) => new(EngineObject, ErrorCollector, name);

    /// <summary>Gives the owner if it is a live node, or the node of an owning component.</summary>
    public bool TryGetSceneNode([NotNullWhen(true)] out SceneNode? node)
    {
        node = EngineObject as SceneNode ?? (EngineObject as Component)?.Node;
        return node.IsAlive();
    }
}

/// <summary>A framework object that has to be bound to an owner before use.</summary>
public interface IRequireInitialize
{
    /// <summary>With <paramref name="onlyEssentials"/>, binds what inspecting needs and does not get ready to run.</summary>
    void Initialize(InitializeContext ctx, bool onlyEssentials);
}

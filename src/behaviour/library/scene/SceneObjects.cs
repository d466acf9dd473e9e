using Lumwick.Platform;

namespace CobaltMarten;

internal static class SceneObjects
{
    /// <summary>The live node that an object is, or is a component of.</summary>
    public static SceneNode? NodeOf(EngineObject? target) =>
        target.IsAlive() ? target as SceneNode ?? (target as Component)?.Node : null;

    /// <summary>The first blackboard on a node that has not been destroyed.</summary>
    public static Blackboard? BlackboardOn(SceneNode node) =>
        node.GetComponents<IBlackboardContainer>().Find(container => container.Blackboard is { Destroyed: false })?.Blackboard;

    /// <summary>Logs why an instruction fails.</summary>
    public static EvalResult Refuse(string reason)
    {
        DLog.LogError(reason);
        return EvalResult.Failed;
    }
}

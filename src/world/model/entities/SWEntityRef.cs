using System.Diagnostics.CodeAnalysis;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Marks a node as a piece of an entity, so that a hit on it counts as a hit on that entity.</summary>
public sealed class SWEntityRef : SceneBehaviour
{
    public SWEntity? refEntity;
}

/// <summary>Finds the entity that a node belongs to.</summary>
public static class SWEntityExtensions
{
    /// <summary>
    /// False for null and from the moment the entity is released. <c>IsAlive</c> stays true until its node goes.
    /// </summary>
    public static bool IsLive([NotNullWhen(true)] this SWEntity? ent) => ent is { IsDestroyed: false, Destroyed: false };

    /// <summary>The node's own entity, or else the one that it refers to.</summary>
    public static SWEntity? GetSWEntity(this SceneNode? node) =>
        node.IsAlive() ? node.GetComponent<SWEntity>() ?? node.GetComponent<SWEntityRef>()?.refEntity.IfAlive() : null;

    public static SWEntity? GetSWEntity(this Component? component) => component.IfAlive()?.Node.GetSWEntity();
}

/// <summary>Makes a node a piece of an entity.</summary>
public static class SWEntityRefExtensions
{
    /// <summary>Refused, with a log line, for a node that already belongs to one.</summary>
    public static void AddEntityRef(this SceneNode? node, SWEntity toRef)
    {
        if (!node.IsAlive())
            return;

        if (node.GetSWEntity() is null)
            node.GetOrAddComponent<SWEntityRef>().refEntity = toRef;
        else
            SimWorldMan.Logger.Info($"想要给{node}添加SWEntityRef,但它自身已经是一个SWEntity了，不支持此操作");
    }

    public static void AddEntityRef(this Component? component, SWEntity toRef) => component.IfAlive()?.Node.AddEntityRef(toRef);
}

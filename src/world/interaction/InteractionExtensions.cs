using System.Diagnostics.CodeAnalysis;

namespace Lumwick.Orvu.SimWorld;

/// <summary>What the controllers of touch, drag and hover all ask of their entity.</summary>
internal static class InteractionExtensions
{
    /// <summary>False for a destroyed entity, and for one that has outlived the world's tear-down.</summary>
    public static bool IsInPlay([NotNullWhen(true)] this SWEntity? entity) =>
        entity.IsLive() && SimWorldMan.HasStages;

    public static EntityMoveConf? GetMoveConf(this SWEntity entity) => entity.GetSection<EntityTouchConf>()?.moveConf;

    public static void ProbeStateTransitions(
        this SWEntity entity, IDestroyable owner, Action<SignalTopicInfo, EntityStateTransitionSignal> listener) =>
        SignalBus.Probe(EntitySignalHelper.BuildTopic(entity.InstanceId, EntityEvents.StateTransition), owner, listener);

    /// <summary>The same with a static listener that is handed its owner, so that the owner makes no delegate.</summary>
    public static void ProbeStateTransitions<TOwner>(
        this SWEntity entity, TOwner owner, Action<TOwner, SignalTopicInfo, EntityStateTransitionSignal> listener)
        where TOwner : class, IDestroyable =>
        SignalBus.ProbeWithOwner(
            EntitySignalHelper.BuildTopic(entity.InstanceId, EntityEvents.StateTransition), owner, listener);
}

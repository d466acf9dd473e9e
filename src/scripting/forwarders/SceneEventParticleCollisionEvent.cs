namespace ScriptRuntime.Kelpmoor.SceneEvents;

/// <summary>Relays the hits of a <see cref="ParticleCollider"/> on either side, with the other node.</summary>
public sealed class SceneEventParticleCollisionEvent : SceneEventHandler, IParticleHitListener
{
    public SimpleEvent1 OnParticleCollisionEvent => field ??= NewEventWithArgument();

    void IParticleHitListener.OnParticleHit(SceneNode other) => OnParticleCollisionEvent.Trigger(other);
}

namespace Lumwick.Orvu.SimWorld;

/// <summary>Says what sets a reaction or a quest off.</summary>
public interface IEntityTrigger : Automations.ITrigger<SWEntity>, IUnion<IEntityTrigger>;

/// <summary>The base of every kind of trigger.</summary>
public abstract class EntityTrigger : TriggerBase<SWEntity>, IEntityTrigger;

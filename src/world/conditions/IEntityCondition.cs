namespace Lumwick.Orvu.SimWorld;

/// <summary>An authored test of an entity.</summary>
public interface IEntityCondition : Automations.ICondition<SWEntity>, IUnion<IEntityCondition>;

/// <summary>The base of every condition that is not made of others.</summary>
public abstract class EntityCondition : ConditionBase<SWEntity>, IEntityCondition;

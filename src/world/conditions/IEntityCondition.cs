namespace Lumwick.Orvu.SimWorld;

/// <summary>An authored test of an entity.</summary>
public interface IEntityCondition : Automations.ICondition<SWEntity>, IUnion<IEntityCondition>;

namespace Lumwick.Orvu.SimWorld;

/// <inheritdoc/>
[UnionMember<IEntityCondition>(0)]
public class And : AndBase<SWEntity, IEntityCondition>, IEntityCondition;

/// <inheritdoc/>
[UnionMember<IEntityCondition>(1)]
public class Or : OrBase<SWEntity, IEntityCondition>, IEntityCondition;

/// <inheritdoc/>
[UnionMember<IEntityCondition>(2)]
public class Not : NotBase<SWEntity, IEntityCondition>, IEntityCondition;

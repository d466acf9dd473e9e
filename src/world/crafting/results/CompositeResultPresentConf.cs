using System.Collections;

namespace Lumwick.Orvu.SimWorld;

/// <summary>One presenter of a composite result. It carries out the records of one kind.</summary>
public interface ICompositeResultPresentConf
    : ICreateEntityController, ICreateEntityControllerAndMap, IUnion<ICompositeResultPresentConf>;

/// <inheritdoc cref="ICompositeResultPresentConf"/>
public interface ICompositeResultPresentConf<TController, TConf>
    : ICompositeResultPresentConf, ICreateEntityController<TController>
    where TController : CompositeCraftResultPresentControllerBase;

/// <inheritdoc cref="ICompositeResultPresentConf"/>
public abstract class CompositeResultPresentConf<TController, TConf>
    : CreateEntityControllerBase<TController>, ICompositeResultPresentConf<TController, TConf>
    where TController : CompositeCraftResultPresentControllerBase
{
    /// <summary>The entity presenter runs these after its last output. The matter presenter does not run them.</summary>
    [Slot(0)] public IEntityActionConf?[]? onPresentResult = [];

    public virtual Type BaseControllerType => typeof(CompositeCraftResultPresentControllerBase);
}

/// <summary>Serves all presenters of one kind on an entity.</summary>
public abstract class CompositeCraftResultPresentControllerBase(SWEntity entity) : EntityControllerBase(entity)
{
    /// <summary>Whether the result has records of this presenter's kind.</summary>
    public abstract bool CheckNeedsProcess(CommonRecipeCraftResult result);

    public abstract void ProcessResult(ICompositeResultPresentConf conf, CommonRecipeCraftResult result);

    /// <summary>Appends the records that are an <typeparamref name="M"/>.</summary>
    protected static void FillList<M>(IEnumerable sourceList, List<M> inputList) => inputList.AddRange(sourceList.OfType<M>());
}

/// <inheritdoc/>
public abstract class CompositeCraftResultPresentControllerBase<TConf>(SWEntity entity)
    : CompositeCraftResultPresentControllerBase(entity)
    where TConf : ICompositeResultPresentConf
{
    public override void ProcessResult(ICompositeResultPresentConf conf, CommonRecipeCraftResult result) =>
        ProcessResult((TConf)conf, result);

    public abstract void ProcessResult(TConf conf, CommonRecipeCraftResult result);
}

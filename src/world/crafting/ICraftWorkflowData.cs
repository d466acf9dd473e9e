namespace Lumwick.Orvu.SimWorld;

/// <summary>One named way to craft: what it needs, how long it takes and how its result is carried out.</summary>
public interface ICraftWorkflowData : IUnion<ICraftWorkflowData>
{
    string? Name { get; }

    /// <summary>Without one, the entity may always craft.</summary>
    IEntityCondition? Condition { get; }

    ICraftCoreLogicData? CraftCore { get; }

    /// <summary>Without one, the result is presented at once.</summary>
    ICraftProgressConf? Progress { get; }

    ICraftResultPresentConf? ResultPresenter { get; }
}

/// <inheritdoc/>
public interface ICraftWorkflowData<TResult> : ICraftWorkflowData
{
    new ICraftCoreLogicData<TResult>? CraftCore { get; }

    new ICraftProgressConf<TResult>? Progress { get; }

    new ICraftResultPresentConf<TResult>? ResultPresenter { get; }

    ICraftCoreLogicData? ICraftWorkflowData.CraftCore => CraftCore;

    ICraftProgressConf? ICraftWorkflowData.Progress => Progress;

    ICraftResultPresentConf? ICraftWorkflowData.ResultPresenter => ResultPresenter;
}

/// <inheritdoc/>
public interface ICraftWorkflowData<TInput, TResult> : ICraftWorkflowData<TResult>
{
    new ICraftCoreLogicData<TInput, TResult>? CraftCore { get; }

    ICraftCoreLogicData<TResult>? ICraftWorkflowData<TResult>.CraftCore => CraftCore;
}

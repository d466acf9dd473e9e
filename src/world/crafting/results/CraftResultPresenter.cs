/*
 * Lets a caller hand over a conf and a result without knowing their types. A call enters at the
 * Present that takes an object; the layer that knows TResult casts the result, the next layer
 * casts the conf, and the concrete controller receives both typed. A failed cast throws
 * NotSupportedException, so a mismatched pair stops before anything is carried out.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Says how the result of a workflow is carried out.</summary>
public interface ICraftResultPresentConf : ICreateEntityController;

/// <inheritdoc cref="ICraftResultPresentConf"/>
public interface ICraftResultPresentConf<TResult>
    : ICraftResultPresentConf, ICreateEntityController<CraftResultPresentController<TResult>>;

/// <inheritdoc cref="ICraftResultPresentConf"/>
public abstract class CraftResultPresenterConfBase<TResult>
    : CreateEntityControllerBase<CraftResultPresentController<TResult>>, ICraftResultPresentConf<TResult>;

/// <summary>Carries craft results out on its entity.</summary>
public abstract class CraftResultPresentController(SWEntity entity) : EntityControllerBase(entity)
{
    public abstract void Present(ICraftResultPresentConf data, object? result);
}

/// <inheritdoc/>
public abstract class CraftResultPresentController<TResult>(SWEntity entity) : CraftResultPresentController(entity)
{
    /// <summary>
    /// Null fails the type test too, so a missing result throws here and never reaches a presenter.
    /// </summary>
    public override void Present(ICraftResultPresentConf data, object? result) =>
        Present(data, result is TResult typed ? typed : throw new NotSupportedException());

    public abstract void Present(ICraftResultPresentConf data, TResult result);
}

/// <inheritdoc/>
public abstract class CraftResultPresentController<TPresentConf, TResult>(SWEntity entity)
    : CraftResultPresentController<TResult>(entity)
    where TPresentConf : class, ICraftResultPresentConf
{
    public override void Present(ICraftResultPresentConf data, TResult result) =>
        Present(data as TPresentConf ?? throw new NotSupportedException(), result);

    public abstract void Present(TPresentConf data, TResult result);
}

/*
 * Holds a popper's pop policy and its controller, which both setters store through the typed one.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>The authored form of what all poppers share.</summary>
public abstract class EntityPopperConfBase<T> : EntityConfCreateController<T>, IEntityPopperConf
    where T : EntityPopperControllerBase
{
    [Slot(0)] public EntityPopPolicy popPolicy;

    public EntityPopPolicy PopPolicy => popPolicy;

    public Type BaseControllerType => typeof(EntityPopperControllerBase);

    public override void SetController(T? controller) =>
        Controller = controller ?? throw new ArgumentNullException(nameof(controller));

    /// <summary>
    /// The cast turns a controller of another type into null, so it too ends in
    /// ArgumentNullException.
    /// </summary>
    public override void SetController(EntityControllerBase? controller) => SetController(controller as T);
}

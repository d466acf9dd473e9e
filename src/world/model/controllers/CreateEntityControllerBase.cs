/*
 * Stores the controller that `DataDriven.Analyze` finds or creates for a configuration. Analyze
 * passes it, or null when creation failed, to the untyped `SetController`, which checks its type.
 * The two bases differ in what a repeated or null hand-over does.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>A configuration that takes its controller exactly once.</summary>
public abstract class CreateEntityControllerBase<TController> : ICreateEntityController<TController>
    where TController : EntityControllerBase
{
    private TController? _controller;

    public virtual TController? Controller => _controller;

    public virtual Type ControllerType => typeof(TController);

    public abstract TController? Create(SWEntity entity);

    public virtual void SetController(TController? controller)
    {
        // Null throws here, and so does a second call, even with the same controller.
        ArgumentNullException.ThrowIfNull(controller);
        if (_controller is not null)
            throw new InvalidOperationException("已经设置过Controller了");

        _controller = controller;
    }

    public virtual void SetController(EntityControllerBase? controller)
    {
        // A null from a failed creation is skipped, so the field stays open for a later
        // controller. One of another type fails the cast.
        if (controller is not null)
            ((ICreateEntityController<TController>)this).SetController((TController)controller);
    }
}

/// <summary>A configuration that keeps the last controller it was given, or none.</summary>
public abstract class EntityConfCreateController<TController> : ICreateEntityController<TController>
    where TController : EntityControllerBase
{
    public virtual TController? Controller { get; set; }

    public virtual Type ControllerType => typeof(TController);

    public abstract TController? Create(SWEntity entity);

    public virtual void SetController(TController? controller) => Controller = controller;

    /// <summary>
    /// Null clears the stored controller; a wrong type throws before the assignment, so the old one
    /// stays.
    /// </summary>
    public virtual void SetController(EntityControllerBase? controller) =>
        Controller = controller is null or TController ? (TController?)controller : throw new NotSupportedException("ctrl");
}

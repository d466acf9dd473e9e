using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Gives a draggable entity a hover detection of its own, in place of the world's.</summary>
[UnionMember<IEntityConfSection>(1)]
public class DragHoverDetectionConf : IEntityConfSection, ICreateEntityControllerSimple<DragHoverDetectionController>
{
    /// <summary>The seconds that the pointer must rest for the stay events. With 0 they never come.</summary>
    [Slot(0)] public float hoverStayDelay = DefaultDragHoverDetectionProcessor.DEFAULT_HOVER_DELAY;

    /// <summary>When set, the cast aims through this node, such as the tip of a brush, and not through the pointer.</summary>
    [Slot(1)] public Transform? customHoverRaycaster;

    /// <summary>The camera that looks through that node; empty for the one through which the entity was pressed.</summary>
    [Slot(2)] public string? customCameraTag;
    [Slot(3)] public IPhysicsCaster? caster;

    public DragHoverDetectionController Create(SWEntity entity) => new(entity);
}

/// <summary>Announces what its entity is dragged over. Every rest of the pointer is a new stay.</summary>
public class DragHoverDetectionController : EntityControllerBase
{
    private readonly DragHoverDetectionConf _conf;
    private readonly HoverTracker _hover = new();
    private EntityMoveControllerBase? _moveCtrl;

    public DragHoverDetectionController(SWEntity entity)
        : base(entity)
    {
        _conf = entity.GetSection<DragHoverDetectionConf>() ?? new();
        if (entity.GetMoveConf() is EntityDragConfBase)
            entity.ProbeStateTransitions(this, OnEntityStateChange);
        else
            SimWorldMan.Logger.Error(entity, $"当前entity: {entity} 未进行的EntityTouchConf未配置，或其moveConf不是基于EntityDragConfBase的实现");
    }

    /// <summary>0 when the entity is over none.</summary>
    public uint HoveringInstanceId => _hover.HoveringInstanceId;

    public override void OnSelfInitialized() => _moveCtrl = _ent.GetController<EntityMoveControllerBase>();

    protected override void OnDispose() => SignalBus.UnProbe(this);

    private void OnEntityStateChange(SignalTopicInfo topic, EntityStateTransitionSignal signal)
    {
        if (signal.IsInState(EntityStates.Drag))
        {
            _ent.TimeZone?.OnUpdate.AddListener(this, OnUpdate);
            _moveCtrl?.EventDrag.AddListener(this, OnDrag);
        }
        else if (signal.IsOutState(EntityStates.Drag))
        {
            _ent.TimeZone?.OnUpdate.RemoveListener(OnUpdate);
            _moveCtrl?.EventDrag.RemoveListener(OnDrag);
            _hover.End(_ent);
        }
    }

    private void OnUpdate(TimeSession time) => _hover.Tick(_ent, _conf.hoverStayDelay, time.DeltaTime);

    private void OnDrag(PointerEventData pointer)
    {
        if (GetRay(pointer) is { } ray)
            _hover.Cast(_ent, _conf.caster, ray);

        _hover.RestartTimer();
    }

    private Ray? GetRay(PointerEventData pointer)
    {
        var camera = pointer.PressCamera ?? Camera.Main;
        if (_conf.customHoverRaycaster.IfAlive() is not { } aim)
            return camera?.ScreenPointToRay(pointer.Position);

        if (!string.IsNullOrEmpty(_conf.customCameraTag))
            camera = CameraManProcessor.Instance.GetCamera(_conf.customCameraTag);

        return camera?.ViewportPointToRay(camera.WorldToViewportPoint(aim.position));
    }
}

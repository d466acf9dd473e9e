/*
 * Follows each drag with a pooled DetectContext that feeds a HoverTracker. A transition into the
 * Drag state makes OnEntityStateChange fetch a context and hook it to the entity's move
 * controller; from then on drag events cast the ray and the time zone's updates advance the stay
 * timer. The end of the drag, the destruction of the mover or the disposal of the processor
 * unhooks the context and returns it to the pool. A context is in _contextList exactly while it
 * has a mover.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Announces what is hovered by every dragged entity without a detection of its own. A drag has at most one stay.
/// </summary>
public class DefaultDragHoverDetectionProcessor : Destroyable, IProcessor
{
    public const float DEFAULT_HOVER_DELAY = 0.5f;

    public RaycastMode raycastMode;

    /// <summary>In pixels; for <see cref="RaycastMode.Pointer"/>.</summary>
    public Vector2 pointerOffset;

    /// <summary>Null casts a plain ray.</summary>
    public IPhysicsCaster? caster;

    /// <summary>In seconds; 0 or less takes <see cref="DEFAULT_HOVER_DELAY"/>.</summary>
    public float hoveringStayDelay;

    private readonly List<DetectContext> _contextList = [];
    private readonly Stack<DetectContext> _pool = [];

    public DefaultDragHoverDetectionProcessor() => SignalBus.Probe<EntityStateTransitionSignal>(
        EntitySignalHelper.BuildTopic(instanceId: "", EntityEvents.StateTransition), this, OnEntityStateChange);

    /// <summary>What the cast aims through.</summary>
    public enum RaycastMode
    {
        Pointer,

        /// <summary>The entity's place in the plane z = 0.</summary>
        EntityOrigin,
    }

    /// <summary>While false, drags that begin are not followed.</summary>
    public bool Enabled { get; set; } = true;

    protected override void OnDispose()
    {
        // TearDown removes its context from the list, so the loop takes the last one until none is
        // left; a foreach would fail on the changed list.
        while (_contextList.Count > 0)
            _contextList[^1].TearDown();

        SignalBus.UnProbe(this);
    }

    private void OnEntityStateChange(SignalTopicInfo topic, EntityStateTransitionSignal signal)
    {
        if (signal.IsNotState(EntityStates.Drag))
            return;

        var entity = SimWorldMan.EntityRegistry.GetEntity(EntitySignalHelper.GetInstanceId(topic));
        // An entity with a DragHoverDetectionController announces its own hovers; following it
        // here too would announce them twice.
        if (!entity.IsLive() || entity.GetController<DragHoverDetectionController>() is not null)
            return;

        // A drag that is reset raises no end-of-drag event.
        _contextList.Find(context => context.HostEntity == entity)?.EndDrag(pointer: null);
        // Checked only after the old context has ended, so a drag that was under way when Enabled
        // became false is still closed properly.
        if (!Enabled)
            return;

        if (entity.GetController<EntityMoveControllerBase>() is not { } mover)
            SimWorldMan.Logger.Error(entity, $"当前正在拖拽的 Entity: {entity}竟然没有 MoveController");
        else if (signal.IsInState(EntityStates.Drag))
            FetchContext().Setup(mover);
    }

    private DetectContext FetchContext() => _pool.TryPop(out var context) ? context : new DetectContext(this);

    private Ray? GetRay(SWEntity entity, PointerEventData pointer)
    {
        var camera = pointer.PressCamera ?? Camera.Main;
        // With Pointer, a press point of (100, 200) and an offset of (0, 50) aim at (100, 250).
        // EntityOrigin goes through viewport coordinates to get the ray from the camera through
        // the flattened origin. Without a camera the result is null, and OnDrag skips the cast.
        return raycastMode switch
        {
            RaycastMode.Pointer => camera?.ScreenPointToRay(pointer.Position + pointerOffset),
            RaycastMode.EntityOrigin => camera?.ViewportPointToRay(camera.WorldToViewportPoint(FlatOriginOf(entity))),
            _ => throw new NotSupportedException(raycastMode.ToString()),
        };
    }

    private static Vector3 FlatOriginOf(SWEntity entity) => entity.OriginAt(entity.Transform.position) with { z = 0 };

    /// <summary>The detection for one drag.</summary>
    private sealed class DetectContext(DefaultDragHoverDetectionProcessor proc)
    {
        private readonly HoverTracker _hover = new();
        private EntityMoveControllerBase? _moveController;
        private float _hoverStayDelay;

        public SWEntity? HostEntity => _moveController?.OwnerEntity;

        public void Setup(EntityMoveControllerBase mover)
        {
            _moveController = mover;
            // Fixed for the whole drag: 0 or -1 gives 0.5 seconds, 1.2 stays 1.2, and a later
            // change of hoveringStayDelay counts from the next drag. The raycast mode and the
            // caster, in contrast, are read at each cast.
            _hoverStayDelay = proc.hoveringStayDelay > 0 ? proc.hoveringStayDelay : DEFAULT_HOVER_DELAY;
            mover.OwnerEntity.TimeZone?.OnUpdate.AddListener(Update);
            mover.EventDrag.AddListener(OnDrag);
            mover.EventEndDrag.AddListener(EndDrag);
            mover.OnDestroy?.AddListener(TearDown);
            proc._contextList.Add(this);
        }

        public void EndDrag(PointerEventData? pointer)
        {
            // Must come before TearDown, which drops the mover and with it the host that End
            // needs. Destruction and disposal call TearDown directly and so skip End.
            if (HostEntity is { } host)
                _hover.End(host);

            TearDown();
        }

        public void TearDown()
        {
            // A repeated call stops here. Otherwise the context would enter the pool twice and
            // could be handed to two drags at once.
            if (_moveController is not { } mover)
                return;

            // The listeners must be gone before the context is pooled, or the old entity's events
            // would drive the hover of the next drag that uses it.
            mover.OwnerEntity.TimeZone?.OnUpdate.RemoveListener(Update);
            mover.EventDrag.RemoveListener(OnDrag);
            mover.EventEndDrag.RemoveListener(EndDrag);
            mover.OnDestroy?.RemoveListener(TearDown);
            _moveController = null;
            _hover.Clear();
            proc._contextList.Remove(this);
            proc._pool.Push(this);
        }

        private void OnDrag(PointerEventData pointer)
        {
            if (HostEntity is { } host && proc.GetRay(host, pointer) is { } ray)
                _hover.Cast(host, proc.caster, ray);
        }

        private void Update(TimeSession time)
        {
            // Runs on time updates, not on drag events, so the stay timer also advances while the
            // pointer rests.
            if (HostEntity is { } host)
                _hover.Tick(host, _hoverStayDelay, time.DeltaTime);
        }
    }
}

using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Carries an entity after the finger, out of its slot and hidden from ray casts, and has its drop decided.</summary>
public abstract class EntityDragControllerBase : EntityMoveControllerBase
{
    public const float DEFAULT_LERP_INTENSITY = 0.3f;

    protected readonly EntityDragConfBase _dragConf;
    protected readonly float _lerpIntensity;

    /// <summary>Where the entity was when the pointer went down.</summary>
    protected Vector3 _originPos;
    protected Vector3 _targetPos;

    private readonly TransformRegulationConf? _transReg;
    private readonly IEntityDropProcessor _dropProc;
    private IDragPositionCalculator? _dragPosCalculator;
    private IDragPositionLimit? _dragPosLimiter;
    private Vector2 _downPos;
    private Vector2 _mouseOffset;
    private bool _isOriginFresh;
    private bool _needResetRaycast;

    protected EntityDragControllerBase(SWEntity entity)
        : base(entity)
    {
        _dragConf = entity.GetMoveConf() as EntityDragConfBase ?? throw new ArgumentNullException("interactData");
        _transReg = entity.GetSection<TransformRegulationConf>();
        _dropProc = SimWorldMan.GetProcessor<IEntityDropProcessor>()
            ?? throw new NullReferenceException(nameof(IEntityDropProcessor));
        _lerpIntensity = SimWorldSettings.Current.GetSection<Settings>()?.lerpIntensity ?? DEFAULT_LERP_INTENSITY;
    }

    public bool IsDragging { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    // Not taken from a transition: a listener that heard it earlier may have changed the state again.
    private bool MustBeHidden => _ent.EntityData?.CurrentState is EntityStates.Drag or EntityStates.Disabled;

    public override void OnSelfInitialized()
    {
        _dragPosCalculator = _dragConf.DragPositionCalculator(_ent);
        if (_dragPosCalculator is null)
            SimWorldMan.Logger.Error(_ent, "当前Entity, Stage，乃至SimworldSettings都没有对DragPositionCalculator进行配置，所以无法拖动目标对象！");

        _dragPosLimiter = _dragConf.DragPositionLimiter(_ent);
        _ent.ProbeStateTransitions(this, OnEntityStateChanges);
    }

    /// <summary>The state in which an entity is restored was entered before anybody listened.</summary>
    public override void OnCompletelyInitialized()
    {
        if (MustBeHidden)
            SetNonRaycastable();
    }

    public override void Update(TimeSession time)
    {
        Approach(_ent.Transform);
        OnUpdate();
    }

    protected override void OnDispose() => SignalBus.UnProbe(this);

    protected override void OnMouseDown(PointerEventData eventData)
    {
        NoteOrigin(eventData.Position);
        _isOriginFresh = true;
    }

    protected override void OnMouseUp(PointerEventData? eventData) => _isOriginFresh = false;

    protected override void BeginDrag(PointerEventData eventData)
    {
        // The glide that ends an earlier drag would settle the entity, or put it into a slot, in the middle of this one.
        if (_ent.EntityData?.CurrentState == EntityStates.Drag)
            _ent.CancelRunningTask(EntityExtensions.MoveTaskName);

        StartFollowing(eventData);
        OnBeginDrag(eventData);
        _ent.RunActionsIfLive(_dragConf.onDragStart);
        if (!Destroyed)
            _ent.GotoState(EntityStates.Drag);
    }

    protected override void OnDrag(PointerEventData eventData)
    {
        Aim(eventData);
        _targetPos = _dragPosLimiter?.LimitPos(_targetPos) ?? _targetPos;
        OnOnDrag(eventData);
    }

    protected override void EndDrag(PointerEventData eventData)
    {
        try
        {
            var context = new EntityDropContext(
                _ent, _dragConf, eventData.Position + _mouseOffset, _originPos, _dragConf.releasable, Cancelled: false);
            OnEndDrag(eventData);
            _ent.RunActionsIfLive(_dragConf.onDragEnd);
            if (!Destroyed)
                Conclude(_dropProc.Drop(context, out var hit), context, hit);
        }
        finally
        {
            IsDragging = false;
        }
    }

    protected override void ResetDrag()
    {
        if (!IsDragging)
            return;

        try
        {
            OnResetDrag();
            var context = new EntityDropContext(
                _ent, _dragConf, (Vector2)_originPos, _originPos, Releasable: false, Cancelled: true);
            Conclude(EntityDragResult.Reset, context, hit: default);
        }
        finally
        {
            IsDragging = false;
        }
    }

    protected virtual void OnEntityStateChanges(SignalTopicInfo topic, EntityStateTransitionSignal signal)
    {
        if (signal.IsInState(EntityStates.Drag))
            _ent.RemoveFromParent(noPopEffect: true);

        if (MustBeHidden)
            SetNonRaycastable();
        else if (signal.OutStateName is EntityStates.Drag or EntityStates.Disabled)
            ResetRaycastable();
    }

    protected virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    protected virtual void OnOnDrag(PointerEventData eventData)
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnEndDrag(PointerEventData eventData)
    {
    }

    protected virtual void OnResetDrag()
    {
    }

    protected virtual void OnDragResult(EntityDragResult result, EntityDropContext context, RaycastHit hitInfo) =>
        _dragConf.DragResultHandler(context.Entity)?.Handle(context, result, hitInfo);

    protected virtual void SetNonRaycastable()
    {
        if (_needResetRaycast || Destroyed)
            return;

        _needResetRaycast = true;
        _ent.GetController<EntityLayerController>()?.PushLayerSetting(_ent.GetNonRaycastableLayer());
    }

    protected virtual void ResetRaycastable()
    {
        if (!_needResetRaycast)
            return;

        _needResetRaycast = false;
        _ent.GetController<EntityLayerController>()?.PopLayerSetting();
    }

    /// <summary>Marks the drag as running and takes its first target, which is not limited.</summary>
    protected void StartFollowing(PointerEventData eventData)
    {
        // A press that was refused, or cut short, can still become a drag.
        if (!_isOriginFresh && !IsDragging)
            NoteOrigin(eventData.PressPosition);

        IsDragging = true;
        _targetPos = _originPos;
        if (_dragConf.keepMouseOffset && Camera.Main is { } camera)
            _mouseOffset = (Vector2)camera.WorldToScreenPoint(_originPos) - _downPos;

        Aim(eventData);
    }

    /// <summary>Covers a fixed share of the way to the target, however long the frame was.</summary>
    protected void Approach(Transform carried) => carried.position = Vector3.Lerp(carried.position, _targetPos, _lerpIntensity);

    private void NoteOrigin(Vector2 pressPosition)
    {
        _originPos = _ent.Transform.position;
        _downPos = PointerPosition = pressPosition;
    }

    private void Aim(PointerEventData eventData)
    {
        PointerPosition = eventData.Position;
        if (_dragPosCalculator is { } calculator)
            _targetPos = calculator.Calcuate(_ent, new DragInfo(_transReg, _dragConf, _mouseOffset), eventData);
    }

    private void Conclude(EntityDragResult result, EntityDropContext context, RaycastHit hit)
    {
        if (!Destroyed)
            OnDragResult(result, context, hit);

        EntitySignalHelper.Emit(_ent.InstanceId, EntityEvents.OnDragResult, result);
    }

    /// <summary>
    /// What a position calculator learns about the drag. The offset is in pixels, to be added to the pointer's position.
    /// </summary>
    public readonly record struct DragInfo(TransformRegulationConf? TransReg, EntityDragConfBase DragConf, Vector2 MouseOffset);

    /// <summary>How closely dragged entities follow. A controller reads it when it is created.</summary>
    [UnionMember<ISettingsSection>(2)]
    public class Settings : ISettingsSection
    {
        /// <summary>The share of the remaining way that is covered in a frame.</summary>
        [Slot(0)] public float lerpIntensity = DEFAULT_LERP_INTENSITY;
    }
}

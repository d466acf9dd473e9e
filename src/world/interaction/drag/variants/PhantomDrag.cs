/*
 * Leaves the dragged entity in place and moves a phantom instead. BeginDrag shows the phantom
 * through the entity's EntityPhantomControllerBase, which OnSelfInitialized must have found first,
 * and Update carries it from then on. When the drop is decided, OnDragResult hides the phantom at
 * once or lets it glide back to _originPos and hides it afterwards.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>A drag in which the entity stays and its phantom follows the finger. The entity needs a phantom section.</summary>
[UnionMember<EntityMoveConf>(2)]
public class PhantomDragConf : EntityDragConfBase, ICreateEntityControllerSimple<PhantomDragController>
{
    public PhantomDragController Create(SWEntity entity) => new(entity);
}

/// <summary>Carries the phantom, and has the drop decided for the entity itself. No result handler runs.</summary>
public class PhantomDragController(SWEntity entity) : EntityDragControllerBase(entity)
{
    private EntityPhantomControllerBase? _phantomCtrl;
    private Transform? _phantomTrans;
    private RunningTask? _glideBack;

    public override void OnSelfInitialized()
    {
        base.OnSelfInitialized();
        _phantomCtrl = _ent.GetController<EntityPhantomControllerBase>()
            ?? throw new NullReferenceException("无法获取EntityPhantomControllerBase");
    }

    public override void Update(TimeSession time)
    {
        if (_phantomTrans.IsAlive())
            Approach(_phantomTrans);
    }

    protected override void BeginDrag(PointerEventData eventData)
    {
        StartFollowing(eventData);
        // A glide left from the previous drag would pull the same phantom towards its old origin
        // while this drag carries it.
        _glideBack?.Cancel();
        _ent.RunActionsIfLive(_dragConf.onDragStart);
        _phantomTrans = _phantomCtrl?.Show();
        if (_phantomTrans is null)
            return;

        _phantomTrans.position = _originPos;
        var hiddenLayer = PhysicsSettings.Current.layerIgnoreRaycast;
        // The phantom is reused, so after its first drag the layer normally matches and the call
        // is skipped.
        if (_phantomTrans.Node.Layer != hiddenLayer)
            SimWorldUtil.TransformSetLayer(_phantomTrans, hiddenLayer);
    }

    protected override void OnDragResult(EntityDragResult result, EntityDropContext context, RaycastHit hitInfo)
    {
        // Only a phantom that is alive and visible can glide back; Released, Parented and a drag
        // without a phantom go straight to Hide.
        if (result == EntityDragResult.Reset && _phantomTrans is { IsDestroyed: false, Node.ActiveInHierarchy: true } phantom)
            DoResetDrag(phantom);
        else
            _phantomCtrl?.Hide();
    }

    private void DoResetDrag(Transform phantom)
    {
        _glideBack = EntityExtensions.StartMove(phantom, _originPos, LifeLikeDragResultHandler.GlideTime);
        _glideBack.AddFinishCallback(HideUnlessCarried);
        _ent.AddRunningTask(_glideBack, RunningTask.AddPolicy.OverrideSameName);
    }

    private void HideUnlessCarried()
    {
        // If a new drag has begun by the time the glide finishes, the phantom belongs to that drag
        // and must stay visible.
        if (!IsDragging)
            _phantomCtrl?.Hide();
    }
}

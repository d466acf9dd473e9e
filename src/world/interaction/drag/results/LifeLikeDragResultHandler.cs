namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Sends a reset entity back to where it was picked up, and lets a released one fall, or sets it down if it has no body.
/// </summary>
[UnionMember<IDragResultHandler>(0)]
public class LifeLikeDragResultHandler : IDragResultHandler
{
    internal const float GlideTime = 0.15f;

    [Slot(0)] public bool customDropDistance;

    /// <summary>How far off the surface, along its normal, a released entity begins to fall.</summary>
    [Slot(1)] public float dropDistance;

    public void Handle(EntityDropContext dropContext, EntityDragResult result, RaycastHit hitInfo)
    {
        var ent = dropContext.Entity;
        if (result == EntityDragResult.Reset)
            GoBack(ent, dropContext.OriginPosition);
        else if (result == EntityDragResult.Released && ent.GetMoveConf() is EntityDragConfBase { releasable: true })
            Release(ent, hitInfo);
    }

    private static void GoBack(SWEntity ent, Vector3 origin)
    {
        if (ent.Node.ActiveInHierarchy && !ent.Node.IsDestroyed)
        {
            Glide(ent, origin, regulatePivot: false, EntityStates.Settle);
            return;
        }

        // Nothing glides on a node that is switched off.
        ent.Transform.position = origin;
        ent.GotoState(EntityStates.Settle);
    }

    private static void Glide(SWEntity ent, Vector3 position, bool regulatePivot, string thenState) =>
        ent.GotoPosition(position, GlideTime, regulatePivot)
            .AddFinishCallback(() => ent.GotoState(thenState), RunningTask.CallbackPolicy.OnSucess);

    private static float? CustomDistanceOf(IDragResultHandler? handler) =>
        handler is LifeLikeDragResultHandler { customDropDistance: true } custom ? custom.dropDistance : null;

    private void Release(SWEntity ent, RaycastHit hit)
    {
        var start = hit.Point + hit.Normal * (ent.GetPlaceOffset(hit) + GetDropDistance(ent));
        if (ent.GetController<LifeLikeRigidbodyController>() is not null)
            Glide(ent, start, regulatePivot: true, EntityStates.Drop);
        else if (RaycastUtil.NormalCast(new Ray(start, PhysicsSettings.Current.gravity), out var ground))
            Glide(ent, ground.Point + ground.Normal * ent.GetPlaceOffset(ground), regulatePivot: true, EntityStates.Settle);
        else
            ent.GotoState(EntityStates.Settle);
    }

    private float GetDropDistance(SWEntity ent) =>
        CustomDistanceOf(this)
        ?? CustomDistanceOf(EntityDragConfExtensions.StageSettings(ent)?.dragResultHandler)
        ?? CustomDistanceOf(EntityDragDefaultSettings.Current.dragResultHandler)
        ?? PhysicsSettings.Current.commonDropDistance;
}

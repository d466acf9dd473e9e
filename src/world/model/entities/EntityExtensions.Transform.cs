namespace Lumwick.Orvu.SimWorld;

public static partial class EntityExtensions
{
    internal const string MoveTaskName = "movPos";

    public static float GetPlaceOffset(this SWEntity ent, RaycastHit hitInfo) => ent.GetPlaceOffset(hitInfo.Normal);

    /// <summary>How far from a surface with that normal the pivot must stand for the collider's bounds to touch it.</summary>
    public static float GetPlaceOffset(this SWEntity ent, Vector3 normal)
    {
        ent.RequireLive();
        if (ent.GetComponent<Collider>()?.Bounds is not { } bounds)
            return 0;

        return MathF.Abs(Vector3.Dot(normal, bounds.Extents)) - Vector3.Dot(normal, bounds.center - ent.Transform.position);
    }

    /// <summary>Glides to a world position and saves it there. A move that is still running is cancelled.</summary>
    public static RunningTask GotoPosition(this SWEntity ent, Vector3 position, float duration, bool regulatePivot)
    {
        ent.RequireLive();
        if (regulatePivot)
            position = ent.OriginAt(position);

        var task = StartMove(ent.Transform, position, duration);
        task.AddFinishCallback(ent.SaveTransform, RunningTask.CallbackPolicy.OnSucess);
        ent.AddRunningTask(task, RunningTask.AddPolicy.OverrideSameName);
        return task;
    }

    /// <summary>Restores the authored local position, rotation and scale, as far as the policy names them.</summary>
    public static void ResetTransform(this SWEntity? ent, ResetTransformPolicy policy)
    {
        if (!ent.IsLive())
            return;

        var regulation = ent.GetSection<TransformRegulationConf>();
        if (policy.HasFlag(ResetTransformPolicy.Position))
            ent.Transform.localPosition = regulation?.pivotOffset ?? Vector3.Zero;

        if (policy.HasFlag(ResetTransformPolicy.Rotation))
            ent.Transform.localRotation = regulation?.initRotation ?? Quaternion.Identity;

        if (policy.HasFlag(ResetTransformPolicy.Scale))
            ent.Transform.localScale = regulation?.initScale ?? Vector3.One;
    }

    /// <summary>Starts a glide to a world position, as the task that an entity has at most one of.</summary>
    internal static RunningTask StartMove(Transform moved, Vector3 position, float duration)
    {
        var motion = new IN_MotionVector
        {
            from = VRef.Basic.Vector3(moved.position),
            to = VRef.Basic.Vector3(position),
            duration = VRef.Basic.Float(duration),
            result = new Vector3Ref(new CompValVector3RefType
            {
                targetObject = moved,
                propertyName = nameof(Transform.position),
            }),
        };
        return new RunningTaskCobmar(MoveTaskName, InstructionsRunner.GetUnit(moved)!.AddInstruction(motion));
    }

    /// <summary>Where the entity's origin goes when it is placed at a point.</summary>
    internal static Vector3 OriginAt(this SWEntity ent, Vector3 point) =>
        ent.GetSection<TransformRegulationConf>()?.GetPosition(point) ?? point;
}

/// <summary>Saves where an entity is.</summary>
public static class EntityTransformExtensions
{
    public static void SaveTransform(this SWEntity ent) => ent.GetController<EntityTransformController>()?.SaveTransform();
}

namespace Lumwick.Orvu.SimWorld;

/// <summary>What all kinds of drag share. A strategy that is left out comes from the stage, or else from the world.</summary>
public abstract class EntityDragConfBase : EntityMoveConf
{
    [Slot(0)] public IDragPositionCalculator? dragPosCalcaulator;
    [Slot(1)] public IDragPositionLimit? dragPosLimiter;

    /// <summary>Added to the calculated position.</summary>
    [Slot(2)] public Vector3 pivotOffset;

    /// <summary>Keeps the entity from jumping under the finger.</summary>
    [Slot(3)] public bool keepMouseOffset;
    [Slot(4)] public List<IEntityActionConf?>? onDragStart = [];

    /// <summary>Not run when the drag is reset.</summary>
    [Slot(5)] public List<IEntityActionConf?>? onDragEnd = [];

    /// <summary>Whether the entity may be put down in the world when no slot takes it.</summary>
    [Slot(6)] public bool releasable = true;
    [Slot(7)] public IDragReleaseHandler? dragReleaseHandler;
    [Slot(8)] public IDragResultHandler? dragResultHandler;

    public override Type MoveType => Type.DragAndDrop;
}

/// <summary>The ordinary drag: the entity itself follows the finger.</summary>
[UnionMember<EntityMoveConf>(0)]
public class EntityDragConf : EntityDragConfBase, ICreateEntityControllerSimple<EntityDragController>
{
    /// <summary>What is reset when a drag begins; never the position. It is not stored, so only code can set it.</summary>
    public ResetTransformPolicy resetPolicyOnDrag;

    public System.Type ControllerType => typeof(EntityDragController);

    public EntityDragController Create(SWEntity entity) => new(entity);
}

/// <summary>Finds the strategies of a drag: the entity's own, or else its stage's, or else the world's.</summary>
public static class EntityDragConfExtensions
{
    public static IDragPositionCalculator? DragPositionCalculator(this EntityDragConfBase conf, SWEntity ent) =>
        conf.dragPosCalcaulator
        ?? StageSettings(ent)?.dragPositionCalculator
        ?? EntityDragDefaultSettings.Current.dragPositionCalculator;

    public static IDragPositionLimit? DragPositionLimiter(this EntityDragConfBase conf, SWEntity ent) =>
        conf.dragPosLimiter ?? StageSettings(ent)?.dragPositionLimiter ?? EntityDragDefaultSettings.Current.dragPositionLimiter;

    public static IDragReleaseHandler? ReleaseHandler(this EntityDragConfBase conf, SWEntity ent) =>
        conf.dragReleaseHandler ?? StageSettings(ent)?.dragReleaseHandler ?? EntityDragDefaultSettings.Current.dragReleaseHandler;

    public static IDragResultHandler? DragResultHandler(this EntityDragConfBase conf, SWEntity ent) =>
        conf.dragResultHandler ?? StageSettings(ent)?.dragResultHandler ?? EntityDragDefaultSettings.Current.dragResultHandler;

    internal static EntityDragSettingsConf? StageSettings(SWEntity ent) => ent.GetStage()?.GetConf<EntityDragSettingsConf>();
}

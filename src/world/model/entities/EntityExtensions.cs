namespace Lumwick.Orvu.SimWorld;

/// <summary>Questions about an entity's place in the world.</summary>
public static partial class EntityExtensions
{
    public static bool IsPersistenceOn(this SWEntity? ent) => PersistenceMode(ent) != EntityPersistenceConf.Mode.Off;

    public static bool IsRootOfDataBag(this SWEntity? ent) =>
        ent is { IsStatic: false } && PersistenceMode(ent) == EntityPersistenceConf.Mode.DataBag;

    public static StageEntityKind GetStageEntityKind(this SWEntity ent)
    {
        ent.RequireLive();
        return ent.IsSceneEntity ? StageEntityKind.Preset : StageEntityKind.Common;
    }

    /// <summary>0 for an entity without a parent.</summary>
    public static uint GetParentId(this SWEntity? ent) => ent?.EntityData?.parentInfo.parentId ?? 0;

    public static SWEntity? GetParent(this SWEntity? ent) =>
        ent.GetParentId() is not 0 and var parentId ? SimWorldMan.EntityRegistry.GetEntity(parentId) : null;

    /// <summary>
    /// Whether the entity is the other one or below it, by its node or by parent links, which a volume slot makes alone.
    /// </summary>
    /// <remarks>An entity that is gliding into a slot counts as being there already.</remarks>
    public static bool IsWithin(this SWEntity ent, SWEntity ancestor) =>
        ent.Transform.IsWithin(ancestor.Transform)
        || ent.GetParent()?.IsWithin(ancestor) == true
        || ent.PendingParent?.IsWithin(ancestor) == true;

    public static string? GetStageName(this SWEntity? ent) => ent?.EntityData?.stageInfo.stageName;

    /// <summary>The entity's own stage, or else the active one.</summary>
    public static SimWorldStage? GetStage(this SWEntity? ent) => SimWorldMan.StageRegistry.GetStageOrDefault(ent.GetStageName());

    public static string? GetLogicRegion(this SWEntity? ent) => ent?.EntityData switch
    {
        null => null,
        { logicRegionName: { Length: > 0 } name } => name,
        _ => LogicRegionNames.Default,
    };

    /// <summary>The layer on which ray casts find the entity.</summary>
    public static int GetRaycastableLayer(this SWEntity ent)
    {
        ent.RequireLive();
        return ent.GetSection<EntityLayerConf>() is { useCustomLayer: true } custom
            ? custom.customLayer
            : PhysicsSettings.Current.startLayerInteractable + (int)(ent.Conf?.raycastPriority
                ?? EntityRaycastPriority.Normal);
    }

    /// <summary>The layer that hides the entity from ray casts.</summary>
    public static int GetNonRaycastableLayer(this SWEntity ent)
    {
        ent.RequireLive();
        return ent.GetSection<EntityLayerConf>() is { useCustomIgnoreLayer: true } custom
            ? custom.customIgnoreLayer
            : PhysicsSettings.Current.layerIgnoreRaycast;
    }

    /// <inheritdoc cref="SimWorld.DataDriven.Analyze(SWEntity, object?)"/>
    public static void DataDriven(this SWEntity ent, object? data) => SimWorld.DataDriven.Analyze(ent, data);

    private static EntityPersistenceConf.Mode PersistenceMode(SWEntity? ent) =>
        ent?.Conf?.persistenceConf?.mode ?? EntityPersistenceConf.Mode.Off;
}

/*
 * Carries an entity from assembly through initialisation to destruction. SWEntity calls Assemble
 * once it has an id and a clock: its data is loaded, it is registered, and its configuration is
 * analysed into controllers. TryInitialize then calls Initialize, which restores the entity's own
 * state, spawns its stored children and finally tells the controllers that all is complete. Each
 * phase tells the controllers first and then emits an event. Since either may destroy the entity,
 * Initialize checks Destroyed between its phases.
 */
using System.Reflection;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The standard life cycle. Every step is virtual, so that a sub-app can extend or replace it.</summary>
/// <remarks>Listeners run inside these steps and may destroy the entity; the remaining steps are then left out.</remarks>
public class CommonEntityLifeCycleMan : IEntityLifeCycleMan
{
    /// <summary>
    /// Checks the <see cref="RequireConfAttribute"/> marks of the members, and of theirs in turn. Empties the list.
    /// </summary>
    public static void CheckRequirements(SWEntity ent, List<object?> memberList, IEnumerable<IEntityConfSection?> sections)
    {
        // The list serves as a stack: the last member is taken off, and the members it drives are
        // pushed on. Nested members are thus checked without recursion, and the loop ends when
        // none are left. A null member has no marks and drives nothing.
        while (memberList.Count > 0)
        {
            var member = memberList[^1];
            memberList.RemoveAt(memberList.Count - 1);
            foreach (var required in member?.GetType().GetCustomAttributes<RequireConfAttribute>() ?? [])
            {
                if (!sections.Any(required.IsMetBy))
                    throw new NullReferenceException($"当前Entity: {ent}的配置：{member!.GetType()} 要求的Conf类型{required.Target}不存在。");
            }

            (member as IDataDriven)?.MembersToDrive(memberList);
        }
    }

    /// <summary>A section on its own is not checked.</summary>
    public static void CheckRequirements(SWEntity ent, IEntityConfSection section, IEnumerable<IEntityConfSection?> sections)
    {
    }

    public virtual void Assemble(SWEntity entity)
    {
        SimWorldMan.Logger.Info(entity, "building entity: {0}", entity);
        // A refused entity is neither registered nor given controllers, and the mark makes
        // TryInitialize stop before Initialize.
        if (!EntityRelationship.LoadData(entity))
        {
            entity.MarkRefused();
            return;
        }

        SimWorldMan.EntityRegistry.RegisterEntity(entity);
        // Conf reads the configuration without making a copy decode its own. The property is
        // written only when there is none, so that the sections below always have something to be
        // read from.
        var conf = entity.Conf ?? (entity.entityConf = new EntityConf());
        DataDrivenEntityConfCommon(entity, conf);
        foreach (var section in conf.Sections)
        {
            DataDriven.Analyze(entity, section);
            AfterSectionDataDriven(entity, section);
        }

        // Triggers are analysed after the sections, when the controllers that those registered can
        // already be found.
        AssembleReactions(entity, conf);
        AfterDataDriven(entity);
        foreach (var controller in entity.AllControllers)
            controller.OnAssembled();

        EntitySignalHelper.Emit(entity, EntityEvents.Assembled);
    }

    public virtual void Initialize(SWEntity entity, EntitySpawnOptions loadOptions)
    {
        OnSelfInitialize(entity, loadOptions);
        foreach (var controller in entity.AllControllers)
            controller.OnSelfInitialized();

        if (entity.Destroyed)
            return;

        BeforeSelfInitialized(entity, loadOptions);
        EntitySignalHelper.Emit(entity, EntityEvents.SelfInitialized);
        if (entity.Destroyed)
            return;

        AfterSelfInitialized(entity);
        // Children come only after the parent has restored its state and announced it, so they
        // attach to a parent that is in place.
        CompleteInitialize(entity, loadOptions);
        TellCompletelyInitialized(entity);
        if (entity.Destroyed)
            return;

        BeforeCompletelyInitialized(entity);
        EntitySignalHelper.Emit(entity, EntityEvents.CompletelyInitialized);
        if (!entity.Destroyed)
            AfterCompletelyInitialized(entity);
    }

    public virtual void Destroy(SWEntity ent, bool alsoWipeData)
    {
        // IsLive is false for null, for a lost node and for a released entity, so a repeated call
        // does nothing.
        if (!ent.IsLive())
            return;

        OnDestroy(ent);
        // A listener may destroy the entity while TellCompletelyInitialized has this set, and
        // SWEntity refuses to release itself as long as it is.
        ent.isInitializing = false;

        // One that never joined the world has no relationships, and no id to announce.
        if (ent.EntityData is null)
            return;

        EntityRelationship.DestroyEntity(ent, alsoWipeData);
        // The id is sent rather than the entity, because the overload for an entity throws once
        // its node is gone.
        EntitySignalHelper.Emit(ent.InstanceId, EntityEvents.OnDestroy);
    }

    protected virtual void DataDrivenEntityConfCommon(SWEntity entity, EntityConf conf)
    {
        DataDriven.Analyze(entity, conf);
        // These three are registered before any section is analysed, so a section can rely on
        // finding them.
        entity.RegisterController(new EntityStateController(entity));
        entity.RegisterController(new EntityTransformController(entity));
        entity.RegisterController(new EntityLayerController(entity));
    }

    protected virtual void AfterSectionDataDriven(SWEntity entity, IEntityConfSection? section) =>
        (section as IAssemblingSection)?.AfterDataDriven(entity);

    protected virtual void AfterDataDriven(SWEntity entity)
    {
        var layer = entity.GetRaycastableLayer();
        if (layer != entity.Node.Layer)
            entity.GetController<EntityLayerController>()?.SetLayer(layer);
    }

    protected virtual void OnSelfInitialize(SWEntity entity, EntitySpawnOptions loadOptions)
    {
        loadOptions.ValidateAndThrow();
        var data = entity.RequireData();
        // This comes before the transform is chosen, because SavedSceneTransform asks whether
        // persistence is on.
        if (loadOptions.disablePersistence)
            entity.GetController<EntityPersistenceController>()?.DisablePersistenceWithoutNotification();

        EntityRelationship.SyncPersistenceRoot(entity, loadOptions);
        // A transform in the options wins over the saved one, and with neither null is passed on.
        // With a parentId of 7 the values are taken as local to the parent; with 0 there is no
        // parent and they are not.
        entity.GetController<EntityTransformController>()?.InitializeByData(
            loadOptions.transformData ?? SavedSceneTransform(entity), useLocalSpace: data.parentInfo.parentId != 0);
        entity.GetController<EntityStateController>()?.InitializeByData(data);
        entity.properties?.InitializeByData(data);
    }

    protected virtual void BeforeSelfInitialized(SWEntity entity, EntitySpawnOptions loadOptions)
    {
    }

    protected virtual void AfterSelfInitialized(SWEntity entity)
    {
    }

    protected virtual void CompleteInitialize(SWEntity entity, EntitySpawnOptions loadOptions)
    {
        // An entity without children makes no wrapper for its empty map.
        if (entity.EntityData is { StoredChildCount: > 0 } data)
            SimWorldMan.EntitySpawner.SpawnChildren(data.Children!, entity, loadOptions);
    }

    protected virtual void BeforeCompletelyInitialized(SWEntity entity)
    {
    }

    protected virtual void AfterCompletelyInitialized(SWEntity entity) => entity.GetSection<ActionsOnReadyConf>()?.Run(entity);

    protected virtual void OnDestroy(SWEntity ent)
    {
    }

    private static void AssembleReactions(SWEntity entity, EntityConf conf)
    {
        // Without reactions no trigger controller is registered. In the loop below, a null
        // reaction or one without triggers adds nothing.
        if (conf.reactions is not { Length: > 0 } reactions)
            return;

        entity.RegisterController(new TriggerReactionController(entity));
        foreach (var reaction in reactions)
        {
            foreach (var trigger in reaction?.triggers ?? [])
                DataDriven.Analyze(entity, trigger);
        }
    }

    /// <summary>No spawner hands a scene entity its saved place. A static one stays where its scene puts it.</summary>
    private static EntityTransformData? SavedSceneTransform(SWEntity entity) =>
        entity is { IsSceneEntity: true, IsStatic: false } && entity.IsPersistenceOn()
            ? entity.GetStage()?.Serializer?.GetEntityData(entity)?.Transform
            : null;

    private static void TellCompletelyInitialized(SWEntity entity)
    {
        entity.isInitializing = true;
        try
        {
            foreach (var controller in entity.AllControllers)
                controller.OnCompletelyInitialized();
        }
        finally
        {
            // Left set, it would keep the entity registered after its node is gone.
            entity.isInitializing = false;
        }
    }
}

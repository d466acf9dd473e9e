namespace Lumwick.Orvu.SimWorld;

/// <summary>Makes an entity a package, which turns into the entities among its child nodes.</summary>
[UnionMember<IEntityConfSection>(6)]
public class EntityWrapperConf : EntityConfCreateController<EntityWrapperController>, IEntityConfSection
{
    [Slot(0)] public bool unwrapOnInitialize = true;
    [Slot(1)] public bool ignoreRequestsBeforeInitialized = true;

    /// <summary>Whether the contents go into the slot that holds the wrapper.</summary>
    [Slot(2)] public bool syncParent = true;

    /// <summary>The state of the contents that no slot takes.</summary>
    [Slot(3), EntityState] public string? stateOnUnwrap = EntityStates.Settle;

    /// <summary>The node whose children are the contents; by default the wrapper's own.</summary>
    [Slot(4)] public Transform? childContainer;

    public override EntityWrapperController Create(SWEntity entity) => new(entity);
}

/// <summary>Releases the contents of a wrapper, the last first, and destroys it.</summary>
public class EntityWrapperController(SWEntity entity) : EntityControllerBase(entity)
{
    /// <summary>Gives the contents the time to start.</summary>
    private const float UnwrapDelay = 0.01f;

    private readonly EntityWrapperConf _conf = entity.GetSection<EntityWrapperConf>() ?? new();
    private bool _initialized;

    public override void OnSelfInitialized()
    {
        _initialized = true;
        if (!_conf.unwrapOnInitialize)
            return;

        InstructionsRunner.GetUnit(_ent)?
            .AddInstruction(new IN_Wait { duration = VRef.Basic.Float(UnwrapDelay) })
            .AddCompleteCallback(Unwrap, InstructionRunTracker.CompleteType.Success);
    }

    public void Unwrap() => Unwrap(null);

    /// <param name="targetUnwrapState">Empty for the configured state.</param>
    public void Unwrap(string? targetUnwrapState)
    {
        if (Destroyed || (_conf.ignoreRequestsBeforeInitialized && !_initialized))
            return;

        var state = string.IsNullOrEmpty(targetUnwrapState) ? _conf.stateOnUnwrap : targetUnwrapState;
        var container = _conf.childContainer.IfAlive() ?? _ent.Transform;
        var place = _ent.RequireData().parentInfo.parentData;
        var parent = _conf.syncParent && place.ChildKind == EntityChildKind.Slot ? _ent.GetParent() : null;
        while (container.ChildCount > 0)
        {
            var child = container.GetChild(container.ChildCount - 1);
            var content = FindContent(child);
            if (content is not null && parent.IsLive() && TryPlace(content, parent, place.SlotIndex))
                continue;

            // Left in a slot of the wrapper, the record would be wiped with it.
            if (content.GetParent() == _ent)
                content!.RemoveFromParent(noPopEffect: true);

            child.SetParent(null);
            if (content.IsLive())
            {
                content.GotoState(string.IsNullOrEmpty(state) ? EntityStates.Settle : state);
                content.SaveTransform();
            }
        }

        _ent.Destroy(alsoWipeData: true);
    }

    /// <summary>The first entity at or below the node. It joins the world now if it has not had its first frame.</summary>
    private static SWEntity? FindContent(Transform child)
    {
        var content = child.Node.GetComponentBelow<SWEntity>(includeInactive: true);
        if (content is { LifeTimeState: < EntityLifeTimeState.DoneInitialize })
            content.TryInitialize(new EntitySpawnOptions { specifyStage = content.GetPresetStageName() });

        return content is { HasJoinedWorld: true, Destroyed: false } ? content : null;
    }

    private static bool TryPlace(SWEntity content, SWEntity parent, int slotIndex)
    {
        if (content.GetParent() != parent && content.DirectlySetParent(parent, slotIndex, ResetTransformPolicy.Dont))
            return true;

        SimWorldMan.Logger.Info(parent, $"{parent}无法添加子实体：{content}");
        return false;
    }
}

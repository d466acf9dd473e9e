namespace Lumwick.Orvu.SimWorld;

/// <summary>One authored effect on one entity. The <see cref="EntityActionProcessor"/> carries it out.</summary>
public interface IEntityActionConf : IUnion<IEntityActionConf>;

/// <summary>Runs actions, each through the unit that is registered for its exact type.</summary>
public sealed class EntityActionProcessor : BaseCentralProcessorModdable<EntityActionProcessor, int, IEntityActionProcessUnit>
{
    public EntityActionProcessor()
    {
        AddUnit(new PrintInfoActionPU());
        AddUnit(new TriggerCraftActionPU());
        AddUnit(new CancelCraftActionPU());
        AddUnit(new TriggerReactionActionPU());
        AddUnit(new TriggerSpawnerActionPU());
        AddUnit(new TriggerUnwrapActionPU());
        AddUnit(new StopDraggingActionPU());
        AddUnit(new TimerOperationActionPU());
        AddUnit(new ControlLogicUnitActionPU());
        AddUnit(new EmitRadioActionPU());
        AddUnit(new CustomEventActionPU());
        AddUnit(new SendMessageToParentActionPU());
        AddUnit(new SendMessageToSlotChildrenActionPU());
        AddUnit(new SetIntPropertyActionPU());
        AddUnit(new SetFloatPropertyActionPU());
        AddUnit(new SetStringPropertyActionPU());
        AddUnit(new SetBoolPropertyActionPU());
        AddUnit(new TriggerPropertyActionPU());
    }

    /// <summary>The key under which the unit for an action type is added.</summary>
    public static int KeyOf(Type actionType) => actionType.GetHashCode();

    public void AddUnit<T>(EntityActionProcessUnitBase<T> unit) where T : IEntityActionConf => AddUnit(KeyOf(typeof(T)), unit);

    /// <summary>Runs the actions in order. One that throws, or that destroys the entity, ends the list.</summary>
    public void Process(SWEntity entity, IEnumerable<IEntityActionConf?>? actionDataList)
    {
        entity.RequireLive();

        // By index, since an enumerator would be allocated for every reaction that runs.
        var actions = actionDataList as IReadOnlyList<IEntityActionConf?> ?? actionDataList?.ToArray() ?? [];
        for (var i = 0; i < actions.Count && entity.IsLive(); i++)
            Process(entity, actions[i]);
    }

    public void Process(SWEntity entity, IEntityActionConf? actionData)
    {
        entity.RequireLive();
        if (actionData is null)
            return;

        if (_unitDict.TryGetValue(KeyOf(actionData.GetType()), out var unit))
            unit.Process(entity, actionData);
        else
            SimWorldMan.Logger.Info($"找不到{actionData.GetType().FullName}匹配的ProcessUnit");
    }
}

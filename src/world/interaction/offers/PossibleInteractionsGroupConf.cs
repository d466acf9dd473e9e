namespace Lumwick.Orvu.SimWorld;

/// <summary>What an entity offers to interactors, and when it shows that it does. It needs a display.</summary>
[UnionMember<IEntityConfSection>(10)]
public class PossibleInteractionsGroupConf : IEntityConfSection, ICreateEntityControllerSimple<PossibleInteractionsController>
{
    [Slot(0)] public PossibleInteraction?[]? interactions;
    [Slot(1)] public InteractionDisplayBase? display;

    public PossibleInteractionsController Create(SWEntity entity) => new(entity);
}

/// <summary>Named actions of an entity, behind a condition on it and one on the interactor.</summary>
public class PossibleInteraction
{
    [Slot(0)] public string? name;

    /// <summary>For presenters; the world does not read it.</summary>
    [Slot(1)] public List<EntityMetadata?>? metadata;
    [Slot(2)] public IEntityCondition? selfCondition;
    [Slot(3)] public IEntityCondition? interactorCondition;
    [Slot(4)] public IEntityActionConf?[]? actions = [];
}

/*
 * Bridges the untyped action that EntityActionProcessor hands over and the typed method that each
 * concrete unit writes. The single-action overload casts to T, and the list overload sends its
 * items through that same cast, skipping nulls.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Carries out the actions of one type.</summary>
public interface IEntityActionProcessUnit
{
    void Process(SWEntity entity, IEntityActionConf actionData);

    void Process(SWEntity entity, IEnumerable<IEntityActionConf?> actionDataRefs);
}

/// <summary>Carries out the actions of type <typeparamref name="T"/>, and refuses any other.</summary>
public abstract class EntityActionProcessUnitBase<T> : Destroyable, IEntityActionProcessUnit
    where T : IEntityActionConf
{
    public virtual void Process(SWEntity entity, IEntityActionConf actionData) => Process(
        entity, actionData is T data ? data : throw new InvalidCastException($"{GetType().Name} serves only {typeof(T).Name}."));

    public virtual void Process(SWEntity entity, IEnumerable<IEntityActionConf?> actionDataRefs)
    {
        // Checked once, before the first action: the loop itself does not stop when an action
        // destroys the entity, unlike the processor's own list.
        entity.RequireLive();
        foreach (var action in actionDataRefs)
        {
            if (action is not null)
                Process(entity, action);
        }
    }

    public abstract void Process(SWEntity entity, T data);

    protected override void OnDispose()
    {
    }
}

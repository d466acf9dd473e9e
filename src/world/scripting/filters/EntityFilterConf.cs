namespace Lumwick.Orvu.SimWorld;

/// <summary>One test of a filter.</summary>
public interface IEntityFilterRule : IUnion<IEntityFilterRule>
{
    bool Filter(SWEntity entity, EntityConf data);
}

/// <summary>Decides by a list of rules whether an entity is acceptable.</summary>
public class EntityFilterConf
{
    [Slot(0)] public IEntityFilterRule?[]? rules = [];
    [Slot(1)] public Mode mode;
    [Slot(2)] public bool invertResult;

    /// <summary>How many of the rules must pass.</summary>
    public enum Mode
    {
        All,
        Any,
    }

    /// <summary>An entity that is gone never passes, not even an inverted filter.</summary>
    public bool Filter(SWEntity? entity) => entity.IsLive() && entity.Conf is { } conf && invertResult != mode switch
    {
        Mode.All => !AnyRuleSays(false, entity, conf),
        Mode.Any => AnyRuleSays(true, entity, conf),
        _ => throw new NotSupportedException(),
    };

    private bool AnyRuleSays(bool answer, SWEntity entity, EntityConf conf)
    {
        foreach (var rule in rules ?? [])
        {
            if (rule?.Filter(entity, conf) == answer)
                return true;
        }

        return false;
    }
}

namespace CobaltMarten;

/// <summary>An object that holds a blackboard.</summary>
public interface IBlackboardContainer
{
    Blackboard? Blackboard { get; }
}

/// <summary>Describes blackboard containers in messages.</summary>
public static class IBlackboardContainerExtensions
{
    public static string GetIdString(this IBlackboardContainer? container) => container switch
    {
        null => "NULL",
        { Blackboard: { } blackboard } => $"{blackboard.Name} ({blackboard.Id})",
        _ => container.GetType().Name,
    };
}

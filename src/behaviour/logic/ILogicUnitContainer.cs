namespace CobaltMarten;

/// <summary>A component that hosts a logic unit.</summary>
public interface ILogicUnitContainer
{
    IBasicLogicUnit? LogicUnit { get; }
}

/// <summary>Describes logic-unit containers in messages.</summary>
public static class ILogicUnitContainerExtensions
{
    /// <summary>Names a container's unit for a message.</summary>
    public static string GetIdString(this ILogicUnitContainer? container) => container switch
    {
        null => "NULL",
        { LogicUnit: { } unit } => $"{unit.Name} ({unit.Id})",
        _ => container.GetType().Name,
    };
}

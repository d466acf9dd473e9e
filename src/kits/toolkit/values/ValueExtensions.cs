namespace Lumwick.Orvu.Kits;

/// <summary>Identity and conditions as calls.</summary>
public static class BasicValueExtension
{
    public static bool Is(this object? a, object? b) => ReferenceEquals(a, b);

    /// <summary>Calls the action when the condition holds; gives the condition.</summary>
    public static bool Do(this bool condition, Action action)
    {
        if (condition)
            action();

        return condition;
    }

    /// <summary>Always calls the action with the condition; gives the condition.</summary>
    public static bool Do(this bool condition, Action<bool> action)
    {
        action(condition);
        return condition;
    }
}

public static class ProbilityHelper
{
    private const int Steps = 1000;

    /// <summary>True with a chance of <paramref name="percent"/> in a hundred, in steps of a tenth of a percent.</summary>
    public static bool PercentProbability(float percent) => SharedRandom.Range(0, Steps) * 0.001f < percent / 100;
}

public static class EngineActionExtension
{
    private const string BadPowers = "权值范围计算错误！";

    /// <summary>Calls the action when there is one; gives whether there was.</summary>
    public static bool InvokeGracefully(this Action? action)
    {
        action?.Invoke();
        return action is not null;
    }

    /// <summary>An index, each with a chance in proportion to its power; -1, logged, when the powers leave no range.</summary>
    public static int GetRandomWithPower(this IList<int> powers)
    {
        var total = 0;
        foreach (var power in powers)
            total += power;

        var draw = SharedRandom.Range(0, total);
        var lower = 0;
        for (var index = 0; index < powers.Count; index++)
        {
            if (draw >= lower && draw < lower + powers[index])
                return index;

            lower += powers[index];
        }

        EngineLog.Error(BadPowers);
        return -1;
    }
}

public static class TypeEx
{
    /// <summary>A new default instance of a value type; nothing for any other type.</summary>
    public static object? DefaultForType(this Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;
}

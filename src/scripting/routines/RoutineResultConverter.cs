using System.Collections;

namespace ScriptRuntime.Kelpmoor;

/// <summary>What a routine is waiting for.</summary>
public interface IYielder
{
    bool KeepWaiting { get; }

    void Process(float t);
}

/// <summary>Turns one kind of yielded value into a wait.</summary>
public interface IRoutineResultConverter
{
    /// <summary>Gives null for a value of another kind.</summary>
    IYielder? Convert(object? o);
}

/// <summary>Gives yielded values their meaning. One that no converter knows is a wait of one pass.</summary>
public static class RoutineResultConverter
{
    private static readonly IRoutineResultConverter[] Converters =
    [
        new EngineSecondsWaitConverter(),
        new EngineOperationConverter(),
        new CoroWaiterConverter(),
        new EnumeratorResultConverter(),
        new EngineCustomWaitConverter(),
    ];

    public static IYielder? ConvertResult(object? o)
    {
        foreach (var converter in Converters)
        {
            if (converter.Convert(o) is { } yielder)
                return yielder;
        }

        return null;
    }

    /// <summary>Takes a routine's next step and replaces its finished wait. False when the routine has ended.</summary>
    internal static bool Step(IEnumerator routine, ref IYielder? yielder)
    {
        // The finished wait may be back in its pool, so a step that throws must not leave it here.
        yielder = null;
        if (!routine.MoveNext())
            return false;

        yielder = ConvertResult(routine.Current);
        return true;
    }
}

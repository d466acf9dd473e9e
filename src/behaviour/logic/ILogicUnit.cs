using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>Which pass of the frame ticks a logic unit.</summary>
public enum LogicUnitTickMode
{
    Update,
    LateTick,
    FixedTick,

    /// <summary>None: its owner ticks it.</summary>
    Manual,
}

/// <summary>An identified runner of instructions.</summary>
public interface IBasicLogicUnit : IIdObject, IPossibleErrorSource, IRequireInitialize, IReInitialize, IDestroyable, IDisposable
{
    EngineObject? RootObject { get; }

    LogicUnitState State { get; }

    void Run();

    void Pause();

    void Stop();

    void OnValidate();
}

/// <summary>A logic unit that advances by ticks.</summary>
public interface ILogicUnit : IBasicLogicUnit
{
    ITimeSettings? TimeSettings { get; }

    LogicUnitTickMode TickMode { get; }

    void Tick(TimeSession timeSession);
}

/// <summary>A logic unit that runs over a duration and can be scrubbed.</summary>
public interface ITimebasedLogicUnit
{
    float NormalizedTime { get; }

    float Duration { get; }

    void Goto(float currentTime, bool retrospect);

    void GotoNormalized(float normalizedTime, bool retrospect);
}

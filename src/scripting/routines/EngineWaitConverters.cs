namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Refuses <see cref="Wait.Seconds"/>, which would ignore the routine's clock: scripts yield <see cref="Coro.Wait"/>.
/// </summary>
public sealed class EngineSecondsWaitConverter : IRoutineResultConverter
{
    public IYielder? Convert(object? o) =>
        o is Wait { Scaled: true } && o != Wait.FixedStep && o != Wait.EndOfFrame ? throw new NotSupportedException("") : null;
}

/// <summary>Converts an operation of the engine: the routine waits until it is done.</summary>
public sealed class EngineOperationConverter : IRoutineResultConverter
{
    public IYielder? Convert(object? o) => o is AsyncOperation operation ? new PollingYielder(operation) : null;
}

/// <summary>Converts the engine's polled waits, such as <see cref="Wait.Until"/>, and <see cref="Wait.RealSeconds"/>.</summary>
public sealed class EngineCustomWaitConverter : IRoutineResultConverter
{
    public IYielder? Convert(object? o) => o switch
    {
        IPolledWait wait => new PollingYielder(wait),
        Wait { Scaled: false } wait => CoroWaiterConverter.For(Coro.WaitEngineUnscaledTime(wait.Duration)),
        _ => null,
    };
}

internal sealed class PollingYielder(IPolledWait wait) : IYielder
{
    public bool KeepWaiting => wait.KeepWaiting;

    public void Process(float t)
    {
    }
}

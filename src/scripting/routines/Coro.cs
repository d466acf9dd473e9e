namespace ScriptRuntime.Kelpmoor;

/// <summary>The timed waits that a script's routine yields.</summary>
public static class Coro
{
    /// <summary>Waits on the routine's own clock.</summary>
    public static CoroWaiter Wait(float time) => new(time, UseEngineTime: false, EngineUnscaledTime: false);

    /// <summary>Waits on the engine's scaled time, whatever the scale of the routine's clock.</summary>
    public static CoroWaiter WaitEngineTime(float time) => new(time, UseEngineTime: true, EngineUnscaledTime: false);

    public static CoroWaiter WaitEngineUnscaledTime(float time) => new(time, UseEngineTime: true, EngineUnscaledTime: true);

    /// <summary>A number of seconds, and the time in which they are measured.</summary>
    public readonly record struct CoroWaiter(float WaitTime, bool UseEngineTime, bool EngineUnscaledTime)
    {
        /// <summary>A wait of one pass.</summary>
        public static CoroWaiter Empty => default;
    }
}

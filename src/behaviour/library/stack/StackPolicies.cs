namespace CobaltMarten;

/// <summary>Where a timeline's playhead goes when it is stopped.</summary>
public enum StopPolicy
{
    DoNothing,
    ToStart,
    ToEnd,
    ToStopTime,
}

/// <summary>What a failing clip does to the logic unit that plays it.</summary>
public enum FailHandlePolicy
{
    Ignore,
    Pause,
    Stop,
    Error,
}

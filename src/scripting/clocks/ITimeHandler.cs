namespace ScriptRuntime.Kelpmoor;

/// <summary>Something that a clock runs in every pass of one phase, until it is complete or its owner has ended.</summary>
public interface ITimeHandler : IDisposable
{
    /// <summary>The owner; null once the handler is disposed.</summary>
    object? RefObj { get; }

    TPKMTime.OperateType Mode { get; }

    bool Complete { get; }

    bool IsRunning { get; }

    void Handle(float t);

    void Start();

    /// <summary>Pauses and resets: a timeout or a check ends without a call, and an interval will start afresh.</summary>
    void Stop();

    void Pause();
}

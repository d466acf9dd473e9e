/*
 * Puts an InstructionStackCore under the life cycle of a logic unit: the core holds the clips,
 * playhead and durations, and State decides when they may move. Initialising lays the clips out, a
 * fresh run rewinds them, and ticks advance the playhead until the core has run out, which stops
 * the unit. Stopping may move the playhead once more, as the policy says, and then ends the clips.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Plays a timeline of instructions, and stops when it has run out.</summary>
public sealed class StackLogicUnit : LogicUnitBase, IDrawGizmosSelected, ITimebasedLogicUnit
{
    [Authored]
    private InstructionStackCore _core = new();

    /// <summary>The length of one pass.</summary>
    public float Duration => _core.duration;

    /// <summary>The length of all passes.</summary>
    public float FullDuration => _core.fullDuration;

    public float FullCurrentTime => _core.CurrentFullTime;

    /// <summary>The index of the current pass.</summary>
    public int LoopCount => _core.CurrentLoopCount;

    public int Loops
    {
        get => _core.Loops;
        // The durations keep their old values until the next layout or fresh run.
        set => WriteIfValid(_core.loops, value);
    }

    public float StopTime
    {
        get => _core.stopTime.ValueOr(0);
        set => WriteIfValid(_core.stopTime, value);
    }

    public bool UseUnscaledTime
    {
        get => _core.useUnscaledTime;
        set => _core.useUnscaledTime = value;
    }

    public bool ReversePlay
    {
        get => _core.reversePlay;
        set => _core.reversePlay = value;
    }

    public Lib.LoopMode LoopMode
    {
        get => _core.loopMode;
        set => _core.loopMode = value;
    }

    public StopPolicy StopPolicy
    {
        get => _core.stopPolicy;
        set => _core.stopPolicy = value;
    }

    float ITimebasedLogicUnit.Duration => FullDuration;

    float ITimebasedLogicUnit.NormalizedTime => _core.NormalizedTime(whenEmpty: 0);

    /// <summary>Pauses and jumps. The next run resumes from there.</summary>
    public void Goto(float fullCurrentTime, bool retrospect)
    {
        // Clips are not yet initialised in the first state and already disposed of in the second.
        if (State is LogicUnitState.Created or LogicUnitState.Destroyed)
            return;

        State = LogicUnitState.Paused;
        _core.Goto(fullCurrentTime, retrospect);
    }

    /// <summary>
    /// With three passes of 2 s, 0.5 goes to 3 s, the middle of the second pass.
    /// </summary>
    void ITimebasedLogicUnit.GotoNormalized(float normalizedTime, bool retrospect) =>
        Goto(FullDuration * normalizedTime, retrospect);

    public void Stop(float stopTime) => Stop(StopPolicy.ToStopTime, stopTime);

    /// <summary>Unlike the plain stop, applies the policy first, so the clips of a running unit follow the playhead.</summary>
    public void Stop(StopPolicy stopPolicy, float stopTime)
    {
        if (State is not (LogicUnitState.Running or LogicUnitState.Paused))
            return;

        try
        {
            // Must precede the change of State, as the core moves clips only while the unit is
            // Running. In a paused unit the playhead moves alone, but the clips are still ended.
            _core.Stop(stopPolicy, stopTime);
            State = LogicUnitState.Stopped;
        }
        finally
        {
            // Reached also when a clip throws, so the unit can run again; one destroyed meanwhile
            // keeps that state.
            if (!Destroyed)
                State = LogicUnitState.Ready;
        }
    }

    public override void OnValidate() => _core.OnValidate();

    public void OnDrawGizmosSelected() => _core.OnDrawGizmosSelected();

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
        _core.Initialize(this, ctx, onlyEssentials);

    protected override void OnReInitialize(ReInitializeOptions options)
    {
        _core.ReInitialize(this, options);
        State = LogicUnitState.Ready;
    }

    protected override void OnRun()
    {
        // Run resets the clips and puts the playhead at 0, which would lose the position kept by a
        // pause or a Goto.
        if (_lastState != LogicUnitState.Paused)
            _core.Run(this);
    }

    protected override void OnTick(TimeSession timeSession)
    {
        _core.Tick(timeSession);
        if (_core.HasRunOut)
            Stop();
    }

    protected override void OnStop() => _core.Stop(StopPolicy, StopTime);

    protected override void OnDispose() => _core.DisposeClips();

    private static void WriteIfValid<T>(VariableReferenceBase<T> handle, T value)
    {
        if (handle.CheckValid())
            handle.Value = value;
    }
}

using CobaltMarten.Lib;
using Lumwick.Platform;

namespace CobaltMarten;

public sealed partial class InstructionStackCore
{
    /// <summary>A jump shorter than this, in seconds, counts as playing: the instant clips on the way still fire.</summary>
    public const float DELTATIME = 0.034f;

    /// <summary>Advances by one frame, in several steps if it is longer than a pass, so that clips see every pass.</summary>
    public void Tick(TimeSession timeSession)
    {
        var delta = useUnscaledTime ? timeSession.UnscaledDeltaTime : timeSession.DeltaTime;
        var steps = loopMode != LoopMode.Once && duration > 0 && delta >= duration ? MathF.Ceiling(delta / duration) : 1;
        if (!float.IsFinite(steps))
            return;

        var start = CurrentFullTime;
        for (long step = 1; step <= steps; step++)
        {
            FullProcessClips(start + delta * (step / steps), retrospect: false, isGoto: false);
            if (HasRunOut)
                return;
        }
    }

    /// <summary>Jumps, also while the unit is not running. With <paramref name="retrospect"/>, instant clips fire.</summary>
    public void Goto(float currentFullTime, bool retrospect) => FullProcessClips(currentFullTime, retrospect, isGoto: true);

    /// <summary>Moves the playhead and processes the clips on the way. Whole passes in between are not played.</summary>
    public void FullProcessClips(float currentFullTime, bool retrospect, bool isGoto)
    {
        if (clips.Count == 0)
            return;

        var move = new Move(retrospect, isGoto);
        if (loopMode == LoopMode.Once)
        {
            Walk(CurrentFullTime, currentFullTime, reversePlay, move);
            CurrentLoopCount = duration > 0 ? (int)(currentFullTime / duration) : 1;
        }
        else if (duration > 0)
        {
            WalkPasses(currentFullTime, move);
        }
        else
        {
            // A pass without length: only the direction matters.
            var backward = reversePlay ^ (loopMode == LoopMode.PingPong && int.IsOddInteger(CurrentLoopCount));
            ProcessClips(backward ? 1 : -1, 0, move);
            CurrentLoopCount++;
        }

        CurrentFullTime = currentFullTime;
    }

    private void WalkPasses(float fullTime, Move move)
    {
        var oldPass = CurrentLoopCount;
        var from = Locate(CurrentFullTime).Time;
        var (pass, to) = Locate(fullTime);
        if (pass != oldPass)
        {
            var onwards = pass > oldPass;
            if (onwards || oldPass != Loops)
                Walk(from, onwards ? duration : 0, IsMirrored(oldPass), move);

            if (loopMode != LoopMode.PingPongEdge)
                from = onwards ? 0 : duration;
        }

        // The very end of the last pass has the index of a pass that does not exist.
        if (pass != Loops)
            Walk(from, to, IsMirrored(pass), move);

        CurrentLoopCount = pass;
    }

    /// <summary>Quotient and remainder can round to different sides of a boundary, so a time that close is on it.</summary>
    private (int Pass, float Time) Locate(float fullTime)
    {
        var passes = fullTime / duration;
        var boundary = MathF.Round(passes);
        return Scalar.Approximately(passes, boundary) ? ((int)boundary, 0) : ((int)passes, fullTime % duration);
    }

    private bool IsMirrored(int pass) => reversePlay ^ (loopMode != LoopMode.Loop && int.IsOddInteger(pass));

    private void Walk(float from, float to, bool mirrored, Move move) =>
        ProcessClips(mirrored ? duration - from : from, mirrored ? duration - to : to, move);

    private void ProcessClips(float last, float current, Move move)
    {
        for (var i = 0; i < clips.Count; i++)
        {
            if (!move.IsGoto && _parent is { Destroyed: false, State: not LogicUnitState.Running })
                return;

            var clip = clips[current < last ? clips.Count - 1 - i : i];
            if (!clip.ignore && Process(clip, last, current, move) == EvalResult.Failed && !GoesOnAfterFailure())
                return;
        }
    }

    /// <returns>Null when the move does not touch the clip.</returns>
    private EvalResult? Process(InstructionStackClip clip, float last, float current, Move move)
    {
        var instruction = clip.instruction.Required();
        if (duration <= 0)
            return instruction.Evaluate(default);

        if (instruction is ITimebasedInstruction timed)
            return Drive(timed, clip.startTime, last, current);

        var skipped = move is { IsGoto: true, Retrospect: false } && MathF.Abs(current - last) >= DELTATIME;
        return !skipped && Passes(clip.startTime, last, current) ? instruction.Evaluate(default) : null;
    }

    private EvalResult? Drive(ITimebasedInstruction timed, float start, float last, float current)
    {
        timed.UseUnscaledDeltaTime = useUnscaledTime;
        timed.IsReverse = current < last;

        var length = timed.Duration;
        var end = start + length;
        if (start < current && current < end)
            return timed.Evaluate(current - start);

        if (last < end && end <= current)
            return timed.Evaluate(length);

        var passedStart = current <= start && start < last;
        return passedStart || (length == 0 && Passes(start, last, current)) ? timed.Evaluate(0) : null;
    }

    /// <summary>Whether a move reaches a moment, or leaves it when it lies on the edge at which the move starts.</summary>
    private bool Passes(float moment, float last, float current) => current < last
        ? current <= moment && (moment < last || (current < moment && last >= duration))
        : moment <= current && (last < moment || (moment < current && last <= 0));

    private bool GoesOnAfterFailure()
    {
        switch (failHandlePolicy)
        {
            case FailHandlePolicy.Pause:
                _parent?.Pause();
                return false;
            case FailHandlePolicy.Stop:
                _parent?.Stop();
                return false;
            case FailHandlePolicy.Error:
                throw new InvalidOperationException("instruction failed");
            default:
                return true;
        }
    }

    private readonly record struct Move(bool Retrospect, bool IsGoto);
}

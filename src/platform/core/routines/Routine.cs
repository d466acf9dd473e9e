/*
 * Steps enumerators across frames for their owning behaviours. Start runs the first step at once
 * and lists the routine; ResumeAll then resumes those whose wait belongs to the given phase, and
 * Prune drops the finished ones. Step records what was yielded, and IsDue checks that record
 * later.
 */
using System.Collections;

namespace Lumwick.Platform;

/// <summary>An enumerator that the frame loop steps on behalf of a behaviour. Yield it to wait for its end.</summary>
public sealed class Routine : IPolledWait
{
    // Sums of frame times fall a hair short of the round durations that they stand for.
    private const double TimeSlack = 1e-6;

    private static readonly List<Routine> Running = [];

    private readonly SceneBehaviour _owner;
    /// <summary>
    /// The owner's epoch at the start. Once the owner raises its own, this routine counts as done
    /// without being visited.
    /// </summary>
    private readonly int _ownerEpoch;
    /// <summary>
    /// The innermost enumerator is on top; the ones below wait for it to finish.
    /// </summary>
    private readonly Stack<IEnumerator> _nesting = [];
    private Wait _wait = Wait.Frame;
    private object? _yielded;
    private double _due;
    private int _yieldFrame;
    private bool _ended;

    private Routine(SceneBehaviour owner) => (_owner, _ownerEpoch) = (owner, owner.RoutineEpoch);

    public bool IsDone => _ended || _owner.RoutineEpoch != _ownerEpoch;

    bool IPolledWait.KeepWaiting => !IsDone;

    public void Stop() => _ended = true;

    internal static Routine Start(SceneBehaviour owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(owner);
        if (owner.IsDying || !owner.Node.ActiveInHierarchy)
        {
            EngineLog.Error($"A routine cannot start on \"{owner.Node.Path}\", which is not active.", owner);
            routine.Stop();
            return routine;
        }

        routine._nesting.Push(steps);
        Running.Add(routine);
        routine.Resume(onlyWhenDue: false);
        return routine;
    }

    internal static void ResumeAll(RoutinePhase phase)
    {
        // The count is taken first, so routines started during the pass are left for a later one.
        // Prune must not run inside this loop, as removal shifts the indices.
        for (int i = 0, count = Running.Count; i < count; i++)
        {
            if (Running[i] is { IsDone: false } routine && routine._wait.Phase == phase)
                routine.Resume(onlyWhenDue: phase == RoutinePhase.Frame);
        }
    }

    internal static void Prune() => Running.RemoveAll(static routine => routine.IsDone);

    /// <summary>
    /// The frame test keeps a routine that has already stepped in this frame from stepping again.
    /// </summary>
    private bool IsDue() =>
        Time.FrameCount != _yieldFrame
        && _wait.Now + TimeSlack >= _due
        && _yielded is not (IPolledWait { KeepWaiting: true } or Task { IsCompleted: false });

    private void Resume(bool onlyWhenDue)
    {
        // Covers the polled condition as well as the step, so a failure in either ends only this
        // routine.
        try
        {
            if (!onlyWhenDue || IsDue())
                Step();
        }
        catch (Exception failure)
        {
            Stop();
            EngineLog.Exception(failure, _owner);
        }
    }

    private void Step()
    {
        while (!IsDone && _nesting.TryPeek(out var steps))
        {
            if (!steps.MoveNext())
            {
                _nesting.Pop();
                continue;
            }

            _yielded = steps.Current;
            // A nested enumerator takes its first step in this same loop and costs no extra frame.
            if (_yielded is IEnumerator nested and not IPolledWait)
            {
                _nesting.Push(nested);
                continue;
            }

            // Anything that is not a Wait, null included, is checked from the next frame on.
            _wait = _yielded as Wait ?? Wait.Frame;
            _due = _wait.Now + _wait.Duration;
            _yieldFrame = Time.FrameCount;
            return;
        }

        Stop();
    }
}

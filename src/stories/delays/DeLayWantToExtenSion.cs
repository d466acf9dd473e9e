/*
 * Starts delayed, end-of-frame and repeating calls as RoutineTasks. Each public starter names a
 * scope and one of four iterator methods, and the Start overload with the fitting number of values
 * passes them to the RoutineTask factory for that scope. The caller controls the delay through the
 * returned task, except with DelayToDo, which hands none back. The iterators accept a null action:
 * the wait still runs, and then nothing is called.
 */
using System.Collections;

namespace Lumwick.Orvu.Stories;

// Sub-app code binds these members by the names that they have always had.

/// <summary>Delays run as routine tasks of one of the three scopes, so that they can be paused, stopped and restarted.</summary>
public static class DeLayWantToExtenSion
{
    /// <summary>
    /// Used only by the Start overloads, to choose between SetRoutineTask, SingleSetRoutineTask and
    /// DontDestorySetRoutineTask.
    /// </summary>
    private enum Scope
    {
        CrossScene,
        SingleScene,
        NeverDestroyed,
    }

    public static RoutineTask InvokeWaitForSeconds(float InvokeTime, Action action) =>
        Start(Scope.CrossScene, DelayToInvokeDo, InvokeTime, action);

    public static RoutineTask SingleInvokeWaitForSeconds(float InvokeTime, Action action) =>
        Start(Scope.SingleScene, DelayToInvokeDo, InvokeTime, action);

    public static RoutineTask DontDestoryInvokeWaitForSeconds(float InvokeTime, Action action) =>
        Start(Scope.NeverDestroyed, DelayToInvokeDo, InvokeTime, action);

    /// <summary>
    /// Differs from InvokeWaitForSeconds only in its iterator, which waits with Wait.RealSeconds,
    /// so a changed time scale does not stretch or shorten the delay.
    /// </summary>
    public static RoutineTask InvokeWaitForRealtimeSeconds(float InvokeTime, Action action) =>
        Start(Scope.CrossScene, DelayIgnoreTimeToDo, InvokeTime, action);

    public static RoutineTask SingleInvokeWaitForRealtimeSeconds(float InvokeTime, Action action) =>
        Start(Scope.SingleScene, DelayIgnoreTimeToDo, InvokeTime, action);

    public static RoutineTask DontDestoryInvokeWaitForRealtimeSeconds(float InvokeTime, Action action) =>
        Start(Scope.NeverDestroyed, DelayIgnoreTimeToDo, InvokeTime, action);

    public static RoutineTask InvokeWaitForEndOfFrame(Action action) => Start(Scope.CrossScene, DelayEndOfFrame, action);

    public static RoutineTask SingleInvokeWaitForEndOfFrame(Action action) => Start(Scope.SingleScene, DelayEndOfFrame, action);

    public static RoutineTask DontDestoryInvokeWaitForEndOfFrame(Action action) =>
        Start(Scope.NeverDestroyed, DelayEndOfFrame, action);

    /// <summary>
    /// The action comes before the time here, the other way round from the delay starters, as in
    /// RepeatDelayIe's parameters.
    /// </summary>
    public static RoutineTask InvokeRepeating(Action action, float Repeattime, bool startWait) =>
        Start(Scope.CrossScene, RepeatDelayIe, action, Repeattime, startWait);

    public static RoutineTask SingleInvokeRepeating(Action action, float Repeattime, bool startWait) =>
        Start(Scope.SingleScene, RepeatDelayIe, action, Repeattime, startWait);

    public static RoutineTask DontDestoryInvokeRepeating(Action action, float Repeattime, bool startWait) =>
        Start(Scope.NeverDestroyed, RepeatDelayIe, action, Repeattime, startWait);

    /// <summary>
    /// A started cross-scene delay that cannot be stopped. <paramref name="ignoreTimeScale"/> true waits in scaled game time
    /// and false in real time: the flag has always been the other way round from its name, and callers rely on it.
    /// </summary>
    public static Routine? DelayToDo(this SceneBehaviour? behaviour, float delayTime, Action action, bool ignoreTimeScale) =>
        DelayToDo(delayTime, action, ignoreTimeScale);

    /// <inheritdoc cref="DelayToDo(SceneBehaviour?, float, Action, bool)"/>
    public static Routine? DelayToDo(float delayTime, Action action, bool ignoreTimeScale)
    {
        // Both branches use the cross-scene scope, so the delay is not tied to the behaviour given
        // to the extension overload. The task they return is dropped here.
        if (ignoreTimeScale)
            InvokeWaitForSeconds(delayTime, action);
        else
            InvokeWaitForRealtimeSeconds(delayTime, action);

        // Null comes back although a delay has been started, so callers must not read it as a
        // failure.
        return null;
    }

    public static IEnumerator DelayToInvokeDo(float delaySeconds, Action? action)
    {
        yield return Wait.Seconds(delaySeconds);
        action?.Invoke();
    }

    public static IEnumerator DelayIgnoreTimeToDo(float delaySeconds, Action? action)
    {
        yield return Wait.RealSeconds(delaySeconds);
        action?.Invoke();
    }

    public static IEnumerator DelayEndOfFrame(Action? action)
    {
        yield return Wait.EndOfFrame;
        action?.Invoke();
    }

    /// <summary>Yields one wait object for every repetition.</summary>
    public static IEnumerator RepeatDelayIe(Action? ac, float time, bool wait)
    {
        var pause = Wait.Seconds(time);
        // With a time of 2, wait true calls the action at about 2, 4 and 6 seconds, and wait false
        // at 0, 2 and 4.
        if (wait)
            yield return pause;

        // The loop has no exit of its own, so the repetition lasts until its task is stopped; keep
        // the returned task if it has to end.
        while (true)
        {
            ac?.Invoke();
            yield return pause;
        }
    }

    /// <summary>
    /// The iterator method is passed with its value, not as an enumerator already made: an
    /// enumerator from an iterator method cannot be rewound, so running the steps again takes a new
    /// call. The last arm serves NeverDestroyed and would also catch a scope added to the enum
    /// later, so give a new one its own arm.
    /// </summary>
    private static RoutineTask Start<T>(Scope scope, ResetFunOne<T> steps, T value) => scope switch
    {
        Scope.CrossScene => RoutineTask.SetRoutineTask(steps, value, "", true),
        Scope.SingleScene => RoutineTask.SingleSetRoutineTask(steps, value, "", true),
        _ => RoutineTask.DontDestorySetRoutineTask(steps, value, "", true),
    };

    /// <summary>
    /// Serves the timed delays. The values must come in the order of the iterator's parameters,
    /// delay first and then action.
    /// </summary>
    private static RoutineTask Start<T1, T2>(Scope scope, ResetFunTwo<T1, T2> steps, T1 value, T2 valuetwo) => scope switch
    {
        Scope.CrossScene => RoutineTask.SetRoutineTask(steps, value, valuetwo, "", true),
        Scope.SingleScene => RoutineTask.SingleSetRoutineTask(steps, value, valuetwo, "", true),
        _ => RoutineTask.DontDestorySetRoutineTask(steps, value, valuetwo, "", true),
    };

    /// <summary>
    /// Serves the repeating calls, whose three values are the action, the interval and whether to
    /// wait before the first call.
    /// </summary>
    private static RoutineTask Start<T1, T2, T3>(
        Scope scope, ResetFunThree<T1, T2, T3> steps, T1 value, T2 valuetwo, T3 valuethree) => scope switch
        {
            Scope.CrossScene => RoutineTask.SetRoutineTask(steps, value, valuetwo, valuethree, "", true),
            Scope.SingleScene => RoutineTask.SingleSetRoutineTask(steps, value, valuetwo, valuethree, "", true),
            _ => RoutineTask.DontDestorySetRoutineTask(steps, value, valuetwo, valuethree, "", true),
        };
}

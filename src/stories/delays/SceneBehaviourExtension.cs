using System.Collections;

namespace Lumwick.Orvu.Stories;

/// <summary>Runs a wait and then an action on a behaviour's own routines, starting in the calling frame.</summary>
public static class SceneBehaviourExtension
{
    public static Routine? InvokeWaitForSeconds(this SceneBehaviour behaviour, Action? action, float time) =>
        action is null ? null : behaviour.StartRoutine(ActionRoutine(action, Wait.Seconds(time)));

    /// <summary>
    /// Calls <paramref name="action"/> after each of <paramref name="count"/> waits; a negative count never ends.
    /// </summary>
    public static Routine? InvokeRepeatingWaitForSeconds(this SceneBehaviour behaviour, Action? action, float time, int count) =>
        action is null ? null : behaviour.StartRoutine(RepeatingActionRoutine(action, Wait.Seconds(time), count));

    public static void InvokeWaitForEndOfFrame(this SceneBehaviour behaviour, Action? action) =>
        behaviour.StartRoutine(ActionRoutine(action, Wait.EndOfFrame));

    public static void InvokeWaitForFixedTick(this SceneBehaviour behaviour, Action? action) =>
        behaviour.StartRoutine(ActionRoutine(action, Wait.FixedStep));

    public static void InvokeWaitForInstruction(this SceneBehaviour behaviour, Action? action, object? instruction) =>
        behaviour.StartRoutine(ActionRoutine(action, instruction));

    /// <summary>
    /// Calls <paramref name="action"/> with the instruction when it is a <typeparamref name="T"/>, else with none.
    /// </summary>
    public static void InvokeWaitForInstruction<T>(this SceneBehaviour behaviour, Action<T?>? action, object? instruction)
        where T : class =>
        behaviour.StartRoutine(ActionRoutine(action is null ? null : () => action(instruction as T), instruction));

    public static IEnumerator ActionRoutine(Action? action, object? wait)
    {
        yield return wait;
        action?.Invoke();
    }

    public static IEnumerator RepeatingActionRoutine(Action? action, Wait waitForSeconds, int count)
    {
        while (count != 0)
        {
            yield return waitForSeconds;
            action?.Invoke();
            count--;
        }
    }
}

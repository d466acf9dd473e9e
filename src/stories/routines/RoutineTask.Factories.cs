/*
 * Creates routine tasks in three lifetimes, with an overload for zero to four values in each.
 * Every overload wraps the function and its values in a resetable enumerator and passes both the
 * wrapper and the bare function to TSetRoutineTask. The two closing flags choose the manager:
 * true, false for the cross-scene one, false, false for the active scene's own, and false, true
 * for the one that survives scene loads. Callers give a function, not an IEnumerator, because a C#
 * iterator cannot be rewound and a fresh run needs a fresh call.
 */
using System.Collections;

namespace Lumwick.Orvu.Stories;

public sealed partial class RoutineTask
{
    /// <summary>A task of the cross-scene manager, which ends with the scene that was active when it was made.</summary>
    public static RoutineTask SetRoutineTask(Func<IEnumerator> eFunc, string? name = "", bool autoStart = true) =>
        TSetRoutineTask(ResetableEnumerator.CreateRoutineTask(eFunc), eFunc, name, autoStart, true, false);

    /// <summary>
    /// The value is passed when the task is made: if a caller passes a count of 3 and then sets its
    /// variable to 5, the task still holds 3. A string straight after the value is the task's name.
    /// </summary>
    public static RoutineTask SetRoutineTask<T>(ResetFunOne<T> eFunc, T value, string? name = "", bool autoStart = true) =>
        TSetRoutineTask(ResetableEnumeratorOne<T>.CreateRoutineTask(eFunc, value), eFunc, name, autoStart, true, false);

    /// <summary>
    /// The wrapper takes the values in the order of the function's type arguments, T1 before T2.
    /// </summary>
    public static RoutineTask SetRoutineTask<T1, T2>(
        ResetFunTwo<T1, T2> eFunc, T1 value, T2 valuetwo, string? name = "", bool autoStart = true) =>
        TSetRoutineTask(ResetableEnumeratorTwo<T1, T2>.CreateRoutineTask(eFunc, value, valuetwo), eFunc, name, autoStart,
            true, false);

    public static RoutineTask SetRoutineTask<T1, T2, T3>(
        ResetFunThree<T1, T2, T3> eFunc, T1 value, T2 valuetwo, T3 valuethree, string? name = "", bool autoStart = true) =>
        TSetRoutineTask(ResetableEnumeratorThree<T1, T2, T3>.CreateRoutineTask(eFunc, value, valuetwo, valuethree), eFunc,
            name, autoStart, true, false);

    /// <summary>
    /// Four values is the widest form. A sequence with more inputs can go through the Func overload
    /// as a lambda, but captured variables are then read when the lambda runs, not when the task is
    /// made.
    /// </summary>
    public static RoutineTask SetRoutineTask<T1, T2, T3, T4>(
        ResetFunFour<T1, T2, T3, T4> eFunc, T1 value, T2 valuetwo, T3 valuethree, T4 valuefour, string? name = "",
        bool autoStart = true) =>
        TSetRoutineTask(
            ResetableEnumeratorFour<T1, T2, T3, T4>.CreateRoutineTask(eFunc, value, valuetwo, valuethree, valuefour), eFunc,
            name, autoStart, true, false);

    /// <summary>A task of the active scene's own manager, which ends with that scene.</summary>
    public static RoutineTask SingleSetRoutineTask(Func<IEnumerator> eFunc, string? name = "", bool autoStart = true) =>
        TSetRoutineTask(ResetableEnumerator.CreateRoutineTask(eFunc), eFunc, name, autoStart, false, false);

    /// <summary>
    /// The flags are positional booleans, so the compiler does not notice a swap: false, true here
    /// would move the task to the manager that survives scene loads.
    /// </summary>
    public static RoutineTask SingleSetRoutineTask<T>(
        ResetFunOne<T> eFunc, T value, string? name = "", bool autoStart = true) =>
        TSetRoutineTask(ResetableEnumeratorOne<T>.CreateRoutineTask(eFunc, value), eFunc, name, autoStart, false, false);

    /// <summary>
    /// The wrapping matches the cross-scene overload and only the flags differ, so a change to how
    /// values are wrapped has to be repeated in all three groups.
    /// </summary>
    public static RoutineTask SingleSetRoutineTask<T1, T2>(
        ResetFunTwo<T1, T2> eFunc, T1 value, T2 valuetwo, string? name = "", bool autoStart = true) =>
        TSetRoutineTask(ResetableEnumeratorTwo<T1, T2>.CreateRoutineTask(eFunc, value, valuetwo), eFunc, name, autoStart,
            false, false);

    /// <summary>
    /// When two values share a type, the compiler accepts them in either order; only the caller can
    /// keep them matched to the function's parameters.
    /// </summary>
    public static RoutineTask SingleSetRoutineTask<T1, T2, T3>(
        ResetFunThree<T1, T2, T3> eFunc, T1 value, T2 valuetwo, T3 valuethree, string? name = "", bool autoStart = true) =>
        TSetRoutineTask(ResetableEnumeratorThree<T1, T2, T3>.CreateRoutineTask(eFunc, value, valuetwo, valuethree), eFunc,
            name, autoStart, false, false);

    public static RoutineTask SingleSetRoutineTask<T1, T2, T3, T4>(
        ResetFunFour<T1, T2, T3, T4> eFunc, T1 value, T2 valuetwo, T3 valuethree, T4 valuefour, string? name = "",
        bool autoStart = true) =>
        TSetRoutineTask(
            ResetableEnumeratorFour<T1, T2, T3, T4>.CreateRoutineTask(eFunc, value, valuetwo, valuethree, valuefour), eFunc,
            name, autoStart, false, false);

    /// <summary>A task of the manager that survives scene loads, until the sub-app quits.</summary>
    public static RoutineTask DontDestorySetRoutineTask(Func<IEnumerator> eFunc, string? name = "", bool autoStart = true) =>
        TSetRoutineTask(ResetableEnumerator.CreateRoutineTask(eFunc), eFunc, name, autoStart, false, true);

    /// <summary>
    /// The task can outlive the scene it was made in, so a scene node passed as the value may be
    /// destroyed before the sequence uses it.
    /// </summary>
    public static RoutineTask DontDestorySetRoutineTask<T>(
        ResetFunOne<T> eFunc, T value, string? name = "", bool autoStart = true) =>
        TSetRoutineTask(ResetableEnumeratorOne<T>.CreateRoutineTask(eFunc, value), eFunc, name, autoStart, false, true);

    public static RoutineTask DontDestorySetRoutineTask<T1, T2>(
        ResetFunTwo<T1, T2> eFunc, T1 value, T2 valuetwo, string? name = "", bool autoStart = true) =>
        TSetRoutineTask(ResetableEnumeratorTwo<T1, T2>.CreateRoutineTask(eFunc, value, valuetwo), eFunc, name, autoStart,
            false, true);

    public static RoutineTask DontDestorySetRoutineTask<T1, T2, T3>(
        ResetFunThree<T1, T2, T3> eFunc, T1 value, T2 valuetwo, T3 valuethree, string? name = "", bool autoStart = true) =>
        TSetRoutineTask(ResetableEnumeratorThree<T1, T2, T3>.CreateRoutineTask(eFunc, value, valuetwo, valuethree), eFunc,
            name, autoStart, false, true);

    /// <summary>
    /// The surviving manager listens for Quit only if a sub-app is current when the manager is
    /// made. Without one, it stays until DontDestorySceneRoutineManage.DestoryThis or another call
    /// destroys its node.
    /// </summary>
    public static RoutineTask DontDestorySetRoutineTask<T1, T2, T3, T4>(
        ResetFunFour<T1, T2, T3, T4> eFunc, T1 value, T2 valuetwo, T3 valuethree, T4 valuefour, string? name = "",
        bool autoStart = true) =>
        TSetRoutineTask(
            ResetableEnumeratorFour<T1, T2, T3, T4>.CreateRoutineTask(eFunc, value, valuetwo, valuethree, valuefour), eFunc,
            name, autoStart, false, true);
}

/*
 * Wraps a step factory and up to four stored arguments as a sequence that can be started over. In
 * each class, CreateRoutineTask builds the wrapper and hands it to Filled, whose Reset calls
 * Create; Create invokes ResetFunc with the stored fields, and the result becomes the inner
 * sequence that MoveNext steps. The factory has thus already run once when CreateRoutineTask
 * returns. An instance made by its constructor alone has no inner sequence, so its MoveNext gives
 * false until one is supplied.
 */
using System.Collections;

namespace Lumwick.Orvu.Stories;

// Sub-app code binds the members by the names that this family has always had.

/// <summary>A resettable step sequence without stored arguments.</summary>
public sealed class ResetableEnumerator(Func<IEnumerator> factory) : ResetableSequence
{
    /// <summary>
    /// Replacing the factory takes effect at the next Reset; the inner sequence already made goes
    /// on.
    /// </summary>
    public Func<IEnumerator> ResetFunc { get; set; } = factory;

    protected override Delegate Factory => ResetFunc;

    public static IEnumerator CreateRoutineTask(Func<IEnumerator> eFunc) => Filled(new ResetableEnumerator(eFunc));

    protected override IEnumerator? Create() => ResetFunc();
}

/// <summary>A resettable step sequence with one stored argument.</summary>
public sealed class ResetableEnumeratorOne<T>(ResetFunOne<T> factory, T stored) : ResetableSequence
{
    /// <summary>
    /// Read again at each Reset: with 1 stored at creation and 2 written later, the current inner
    /// sequence came from 1 and the next comes from 2.
    /// </summary>
    public T value = stored;
    public ResetFunOne<T> ResetFunc = factory;

    protected override Delegate Factory => ResetFunc;

    public static IEnumerator CreateRoutineTask(ResetFunOne<T> eFunc, T _value) =>
        Filled(new ResetableEnumeratorOne<T>(eFunc, _value));

    protected override IEnumerator? Create() => ResetFunc(value);
}

/// <summary>A resettable step sequence with two stored arguments.</summary>
public sealed class ResetableEnumeratorTwo<T1, T2>(ResetFunTwo<T1, T2> factory, T1 first, T2 second) : ResetableSequence
{
    public T1 value = first;
    public T2 valuetwo = second;
    public ResetFunTwo<T1, T2> ResetFunc = factory;

    protected override Delegate Factory => ResetFunc;

    public static IEnumerator CreateRoutineTask(ResetFunTwo<T1, T2> eFunc, T1 _value, T2 _valuetwo) =>
        Filled(new ResetableEnumeratorTwo<T1, T2>(eFunc, _value, _valuetwo));

    /// <summary>
    /// Arguments go by position, so when T1 and T2 are the same type the compiler would not notice
    /// a swap.
    /// </summary>
    protected override IEnumerator? Create() => ResetFunc(value, valuetwo);
}

/// <summary>A resettable step sequence with three stored arguments.</summary>
public sealed class ResetableEnumeratorThree<T1, T2, T3>(
    ResetFunThree<T1, T2, T3> factory, T1 first, T2 second, T3 third) : ResetableSequence
{
    public T1 value = first;
    public T2 valuetwo = second;
    public T3 valuethree = third;
    public ResetFunThree<T1, T2, T3> ResetFunc = factory;

    protected override Delegate Factory => ResetFunc;

    public static IEnumerator CreateRoutineTask(
        ResetFunThree<T1, T2, T3> eFunc, T1 _value, T2 _valuetwo, T3 _valuethree) =>
        Filled(new ResetableEnumeratorThree<T1, T2, T3>(eFunc, _value, _valuetwo, _valuethree));

    protected override IEnumerator? Create() => ResetFunc(value, valuetwo, valuethree);
}

/// <summary>A resettable step sequence with four stored arguments.</summary>
public sealed class ResetableEnumeratorFour<T1, T2, T3, T4>(
    ResetFunFour<T1, T2, T3, T4> factory, T1 first, T2 second, T3 third, T4 fourth) : ResetableSequence
{
    public T1 value = first;
    public T2 valuetwo = second;
    public T3 valuethree = third;
    public T4 valuefour = fourth;
    public ResetFunFour<T1, T2, T3, T4> ResetFunc = factory;

    protected override Delegate Factory => ResetFunc;

    public static IEnumerator CreateRoutineTask(
        ResetFunFour<T1, T2, T3, T4> eFunc, T1 _value, T2 _valuetwo, T3 _valuethree, T4 _valuefour) =>
        Filled(new ResetableEnumeratorFour<T1, T2, T3, T4>(eFunc, _value, _valuetwo, _valuethree, _valuefour));

    /// <summary>
    /// When the factory is an iterator method, this call only copies the arguments; its body starts
    /// at the first MoveNext.
    /// </summary>
    protected override IEnumerator? Create() => ResetFunc(value, valuetwo, valuethree, valuefour);
}

namespace Lumwick.Zorv;

/// <summary>An event without arguments.</summary>
public class SimpleEvent : SimpleEventBase<Action>
{
    public void Trigger() => Dispatch(default(ValueTuple), static (listener, _) => listener());
}

/// <summary>An event with one argument.</summary>
public class SimpleEvent<T> : SimpleEventBase<Action<T>>
{
    public void Trigger(T data) => Dispatch(data, static (listener, args) => listener(args));
}

/// <summary>An event with two arguments.</summary>
public class SimpleEvent<T1, T2> : SimpleEventBase<Action<T1, T2>>
{
    public void Trigger(T1 data1, T2 data2) =>
        Dispatch((data1, data2), static (listener, args) => listener(args.data1, args.data2));
}

/// <summary>An event with three arguments.</summary>
public class SimpleEvent<T1, T2, T3> : SimpleEventBase<Action<T1, T2, T3>>
{
    public void Trigger(T1 data1, T2 data2, T3 data3) =>
        Dispatch((data1, data2, data3), static (listener, args) => listener(args.data1, args.data2, args.data3));
}

/// <summary>An event with four arguments.</summary>
public class SimpleEvent<T1, T2, T3, T4> : SimpleEventBase<Action<T1, T2, T3, T4>>
{
    public void Trigger(T1 data1, T2 data2, T3 data3, T4 data4) =>
        Dispatch((data1, data2, data3, data4), static (call, args) => call(args.data1, args.data2, args.data3, args.data4));
}

/// <summary>An event with one untyped argument.</summary>
public class SimpleEvent1 : SimpleEvent<object?>;

/// <summary>An event with two untyped arguments.</summary>
public class SimpleEvent2 : SimpleEvent<object?, object?>;

/// <summary>An event with three untyped arguments.</summary>
public class SimpleEvent3 : SimpleEvent<object?, object?, object?>;

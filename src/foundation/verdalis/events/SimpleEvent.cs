namespace Verdalis;

/// <summary>An owner-bound event without arguments.</summary>
public class SimpleEvent : SimpleEventBase<Action>
{
    public void Trigger() => Trigger(default(Invoker));

    /// <summary>Registers a listener object without an owner. It ends as a delegate listener would.</summary>
    public void AddListener(ISimpleEventListener listener) => AddTarget(listener);

    /// <summary>Removes one registration of the listener object.</summary>
    public void RemoveListener(ISimpleEventListener listener) => RemoveTarget(listener);

    private readonly struct Invoker : ISimpleEventInvoker<Action>
    {
        public void Invoke(Action del) => del();

        public void InvokeTarget(object target) => ((ISimpleEventListener)target).OnEvent();
    }
}

/// <summary>An owner-bound event with one argument.</summary>
public class SimpleEvent<T> : SimpleEventBase<Action<T>>
{
    public void Trigger(T obj) => Trigger<Invoker>(new Invoker(obj));

    /// <summary>Registers a listener object without an owner. It ends as a delegate listener would.</summary>
    public void AddListener(ISimpleEventListener<T> listener) => AddTarget(listener);

    /// <summary>Removes one registration of the listener object.</summary>
    public void RemoveListener(ISimpleEventListener<T> listener) => RemoveTarget(listener);

    private protected override Action<T> DelegateOf(object target) => ((ISimpleEventListener<T>)target).OnEvent;

    private readonly struct Invoker(T obj) : ISimpleEventInvoker<Action<T>>
    {
        public void Invoke(Action<T> del) => del(obj);

        public void InvokeTarget(object target) => ((ISimpleEventListener<T>)target).OnEvent(obj);
    }
}

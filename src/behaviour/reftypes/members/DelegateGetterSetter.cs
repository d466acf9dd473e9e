namespace CobaltMarten;

/// <summary>Accesses a property of one fixed object. Without a setter, writes do nothing.</summary>
public sealed class DelegateGetterSetter<T>(Func<T?> getter, Action<T?>? setter) : IValueGetterSetter<T>
{
    public T? GetValue() => getter();

    public void SetValue(T? val) => setter?.Invoke(val);
}

/// <summary>Accesses a <typeparamref name="TVal"/> property of one fixed object as a <typeparamref name="T"/>.</summary>
public sealed class DelegateGetterSetterConverter<T, TVal>(Func<TVal?> getter, Action<TVal?>? setter, ValueConverter<T> converter)
    : IValueGetterSetter<T>
{
    public T? GetValue() => converter.GetValue<TVal?>(getter());

    public void SetValue(T? val)
    {
        var converted = converter.SetValue<TVal>(val);
        setter?.Invoke(converted);
    }
}

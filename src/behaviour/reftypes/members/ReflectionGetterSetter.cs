using System.Reflection;

namespace CobaltMarten;

/// <summary>Accesses a property of whichever object it was handed last.</summary>
public sealed class ReflectionGetterSetter<T>(MethodInfo? getMethod, MethodInfo? setMethod)
    : IValueGetterSetter<T>, IDynamicGetterSetter
{
    private readonly Func<object, T?>? _getter = getMethod is null ? null : OpenAccessors.Getter<T>(getMethod);
    private readonly Action<object, T?>? _setter = setMethod is null ? null : OpenAccessors.Setter<T>(setMethod);
    private object? _src;

    private object Source => _src ?? throw new NullReferenceException("_src is null");

    public void SetSource(object? source) => _src = source;

    public T? GetValue()
    {
        var source = Source;
        return _getter is null ? throw new InvalidOperationException("Getter is not available.") : _getter(source);
    }

    public void SetValue(T? val)
    {
        var source = Source;
        (_setter ?? throw new InvalidOperationException("Setter is not available."))(source, val);
    }
}

/// <summary>Accesses a <typeparamref name="TSrc"/> property of the object handed in last as a <typeparamref name="T"/>.</summary>
public sealed class ReflectionGetterSetterConverter<T, TSrc>(
    MethodInfo? getMethod, MethodInfo? setMethod, ValueConverter<T>? converter) : IValueGetterSetter<T>, IDynamicGetterSetter
{
    private readonly ReflectionGetterSetter<TSrc> _property = new(getMethod, setMethod);

    private ValueConverter<T> Converter => converter ?? throw new InvalidOperationException("Converter is not available");

    public void SetSource(object? source) => _property.SetSource(source);

    public T? GetValue()
    {
        object? value = _property.GetValue();
        return Converter.GetValue(value);
    }

    public void SetValue(T? val) => _property.SetValue(Converter.SetValue<TSrc>(val));
}

/// <summary>Accesses a field of whichever object it was handed last.</summary>
internal sealed class FieldGetterSetter<T>(FieldInfo field, ValueConverter<T>? converter)
    : IValueGetterSetter<T>, IDynamicGetterSetter
{
    private object? _src;

    public void SetSource(object? source) => _src = source;

    public T? GetValue() => converter is null ? (T?)field.GetValue(_src) : converter.GetValue(field.GetValue(_src));

    public void SetValue(T? val) => field.SetValue(_src, converter is null ? val : converter.SetValue(val));
}

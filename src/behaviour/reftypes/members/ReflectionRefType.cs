using System.Reflection;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A source that stands for a public field or property, found by name, of some object.</summary>
public abstract class ReflectionRefType<T> : ConversionRefType<T>
{
    private IValueGetterSetter<T>? _getterSetter;
    private bool _isReadOnly;
    private bool _isValueType;

    public override bool IsReadOnly => !Initialized || _isReadOnly;

    protected abstract object? SourceObject { get; }

    protected abstract string? SourcePropertyName { get; }

    /// <summary>Whether <see cref="SourceObject"/> may change, and so is asked anew for every access.</summary>
    protected abstract bool IsSourceValueGetter { get; }

    private IValueGetterSetter<T> Accessor => Initialized
        ? _getterSetter ?? throw new VariableInvalidException($"The member \"{SourcePropertyName}\" could not be bound.")
        : throw new InvalidOperationException("please invoke initialize first");

    public override T? GetValue()
    {
        var accessor = Accessor;
        (accessor as IDynamicGetterSetter)?.SetSource(SourceObject);
        return accessor.GetValue();
    }

    public override bool SetValue(T? val)
    {
        if (AreEqual(GetValue(), val))
            return false;

        var source = SourceObject;
        if (!Write(source, val))
            return false;

        if (_isValueType)
            OnValueTypeValueChanged(source);

        TriggerValueChange();
        return true;
    }

    /// <summary>Receives the changed copy of a source object that is a struct, to put it back where it came from.</summary>
    protected virtual void OnValueTypeValueChanged(object? changedValue)
    {
    }

    protected override void Bind(bool onlyEssentials)
    {
        var source = SourceObject ?? throw new VariableInvalidException("目标对象未正确设置");
        _isValueType = source is ValueType;
        switch (CobmarTypeCache.GetMember(source.GetType(), SourcePropertyName))
        {
            case { field: { } field }:
                SetupField(field);
                break;
            case { property: { } property } member when IsSourceValueGetter:
                SetupPropertyDynamic(property, member.propGet, member.propSet);
                break;
            case { property: { } property } member:
                SetupPropertyStatic(property, member.propGet, member.propSet);
                break;
            default:
                throw new VariableInvalidException($"当前目标：{source}找不到名为\"{SourcePropertyName}\"的属性");
        }
    }

    protected void SetupField(FieldInfo field)
    {
        if (!Fits(field.FieldType))
            throw new InvalidCastException(Mismatch(field.Name, field.FieldType));

        Use(new FieldGetterSetter<T>(field, _converter), isReadOnly: false);
    }

    protected void SetupPropertyDynamic(PropertyInfo property, MethodInfo? getMethod, MethodInfo? setMethod)
    {
        RequireFit(property);
        var accessor = _converter is null
            ? new ReflectionGetterSetter<T>(getMethod, setMethod)
            : MakeConverting(typeof(ReflectionGetterSetterConverter<,>), property, getMethod, setMethod);
        Use(accessor, !property.CanWrite);
    }

    protected void SetupPropertyStatic(PropertyInfo property, MethodInfo? getMethod, MethodInfo? setMethod)
    {
        RequireFit(property);
        if (getMethod is null || (property.CanWrite && setMethod is null))
            throw new ArgumentException($"{property.DeclaringType}.{property.Name} cannot be bound: an accessor is not public.");

        var getter = getMethod.CreateDelegate(typeof(Func<>).MakeGenericType(property.PropertyType), SourceObject);
        var setter = setMethod?.CreateDelegate(typeof(Action<>).MakeGenericType(property.PropertyType), SourceObject);
        var accessor = _converter is null
            ? new DelegateGetterSetter<T>((Func<T?>)getter, Widen(setter))
            : MakeConverting(typeof(DelegateGetterSetterConverter<,>), property, getter, setter);
        Use(accessor, !property.CanWrite);
    }

    /// <summary>Lets the setter of a property whose kind derives from <typeparamref name="T"/> take any such value.</summary>
    private static Action<T?>? Widen(Delegate? setter) => setter is null or Action<T?>
        ? (Action<T?>?)setter
        : value => setter.DynamicInvoke(value);

    private static string Mismatch(string member, Type kind) => $"无法将{member}类型{kind.FullName}转换为{typeof(T).FullName}";

    private bool Fits(Type kind) => _converter is not null || kind.IsAssignableTo(typeof(T));

    private void RequireFit(PropertyInfo property)
    {
        if (!Fits(property.PropertyType))
            throw new VariableInvalidException(Mismatch(property.Name, property.PropertyType));
    }

    private IValueGetterSetter<T> MakeConverting(Type definition, PropertyInfo property, object? getter, object? setter)
    {
        var type = definition.MakeGenericType(typeof(T), property.PropertyType);
        return (IValueGetterSetter<T>)type.GetConstructors()[0].Invoke([getter, setter, _converter]);
    }

    private void Use(IValueGetterSetter<T> accessor, bool isReadOnly)
    {
        _getterSetter = accessor;
        _isReadOnly = isReadOnly;
        _isValid = true;
    }

    private bool Write(object? source, T? value)
    {
        if (_converter is { CanWrite: false })
            return WriteWithoutWayBack(_converter, source, value);

        (Accessor as IDynamicGetterSetter)?.SetSource(source);
        Accessor.SetValue(value);
        return !_isReadOnly;
    }

    // A handle this general may well hold a value of the member's own kind, which needs no conversion.
    private bool WriteWithoutWayBack(ValueConverter<T> converter, object? source, T? value)
    {
        if (typeof(T) != typeof(EngineObject) && typeof(T) != typeof(object))
        {
            converter.LogRefusedWrite();
            return false;
        }

        var member = CobmarTypeCache.GetMember(source!.GetType(), SourcePropertyName);
        member?.field?.SetValue(source, value);
        member?.propSet?.Invoke(source, BindingFlags.DoNotWrapExceptions, null, [value], null);
        return member is { isField: true } or { propSet: not null };
    }
}

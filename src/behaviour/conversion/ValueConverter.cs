/*
 * Wraps the two converters named by a ConversionInfo, so that a source of another kind can be read
 * and written as T. Reads need the getter, while the setter is optional: CanWrite tells whether
 * SetValue would throw for lack of one. Typed overloads avoid boxing where the converter allows
 * it.
 */
using System.Runtime.CompilerServices;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Reads values of another kind as <typeparamref name="T"/>, and turns them back for writing.</summary>
public sealed class ValueConverter<T>(ConversionInfo convInfo)
{
    /// <summary>
    /// Code 0 or an unknown code finds nothing and throws here; a converter that yields another
    /// kind fails the cast in GetConverter.
    /// </summary>
    private readonly ITypeConverter<T> _getter =
        ConversionCenter.GetConverter<T>(convInfo.getterId) ?? throw new NullReferenceException("无法找到对应的TypeConverter");

    private readonly ITypeConverter? _setter = ConversionCenter.GetConverter(convInfo.setterId);

    public bool CanWrite => _setter is not null;

    public Type TypeFrom => _getter.TypeFrom;

    public Type TypeTo => _getter.TypeTo;

    /// <summary>Reads a handle's value, without boxing for every kind that a converter takes by value.</summary>
    [OverloadResolutionPriority(1)]
    public T? GetValue(VariableReferenceBase originValueRef) => originValueRef switch
    {
        VariableReferenceBase<int> number => GetValue(number.Value),
        VariableReferenceBase<bool> flag => GetValue(flag.Value),
        VariableReferenceBase<float> number => GetValue(number.Value),
        VariableReferenceBase<Vector2> vector => GetValue(vector.Value),
        VariableReferenceBase<Vector3> vector => GetValue(vector.Value),
        VariableReferenceBase<Vector4> vector => GetValue(vector.Value),
        VariableReferenceBase<Color> color => GetValue(color.Value),
        _ => GetValue(originValueRef.RawValue),
    };

    public T? GetValue(object? originValue)
    {
        // A boxed value is reported but still converted. Null passes unreported, and a getter
        // between two value types then throws on it.
        if (originValue is ValueType)
            DLog.LogError($"originValue是值类型:{originValue.GetType().FullName}，需要泛型转换减少GC开销");

        return _getter.Convert<object?>(originValue);
    }

    public T? GetValue<TFrom>(TFrom originValue) => _getter.Convert(originValue);

    /// <summary>
    /// The cast picks the object overload; without it this method would call itself.
    /// </summary>
    public object? SetValue(T? originValue) => SetValue((object?)originValue);

    public object? SetValue(object? originValue) => (_setter ?? throw NoWayBack(originValue)).Convert(originValue);

    /// <summary>
    /// With T float and TTo int, FloatIntConverter fits the exact arm and turns 2.7 into 2 unboxed.
    /// StringIntConverter takes the last arm, whose cast fails if the setter cannot yield TTo.
    /// </summary>
    public TTo? SetValue<TTo>(T? originValue) => _setter switch
    {
        null => throw NoWayBack(originValue),
        ITypeConverter<T?, TTo> exact => exact.Convert(originValue),
        _ => ((ITypeConverter<TTo>)_setter).Convert(originValue),
    };

    /// <summary>Reports a write that was dropped because nothing converts back.</summary>
    internal void LogRefusedWrite() => DLog.LogError($"当前黑板变量无法把{TypeTo}转换为{TypeFrom}");

    private static InvalidCastException NoWayBack(object? value) =>
        new($"无法将类型{value?.GetType().FullName ?? "null"}转换回{typeof(T).FullName}");
}

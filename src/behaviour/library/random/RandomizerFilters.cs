namespace CobaltMarten;

/// <summary>Limits the randomizers that may be chosen for a field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RandomizerFilterAttribute : Attribute
{
    /// <summary>Classes, or open generic families of them.</summary>
    public Type[]? BaseTypes { get; set; }

    public Type[]? ValueTypes { get; set; }
}

/// <summary>Applies a <see cref="RandomizerFilterAttribute"/> to a randomizer class.</summary>
public static class ValueRandomizerUtil
{
    public static bool IsValueTypeInFilter(Type type, IEnumerable<Type> typeFilter) =>
        RandomizerUtil.ValueTypeOf(type) is { } valueType && typeFilter.Contains(valueType);

    public static bool IsBaseTypeInFilter(Type type, IEnumerable<Type> typeFilter) => typeFilter.Any(admitted =>
        admitted.IsGenericTypeDefinition
            ? VariablesUtil.GetGenericBaseType(type, admitted) is not null
            : type.IsAssignableTo(admitted));
}

/// <summary>Tells whether a randomizer class fits a variable class. With <c>throws</c>, a wrong class is an error.</summary>
public static class RandomizerUtil
{
    public static readonly Type randomizerType = typeof(IValueRandomizer);
    public static readonly Type randomizerGenType = typeof(IValueRandomizer<>);

    /// <summary>Whether it draws the kind that a variable holds, or that another randomizer draws.</summary>
    public static bool IsValueTypeMatch(Type? randType, Type? targetType, bool throws)
    {
        if (randType is null || targetType is null)
            return throws ? throw new ArgumentNullException(randType is null ? nameof(randType) : nameof(targetType)) : false;

        if (!IsTypedRandomizer(randType, throws))
            return false;

        return (ValueTypeOf(targetType) ?? VariablesUtil.GetValueType(targetType)) is { } kind
            ? kind == ValueTypeOf(randType)
            : Refuse(throws, targetType, "未实现IValueRandomizer<>接口或不是变量类型");
    }

    /// <summary>Whether it draws the kind of a collection variable's items.</summary>
    public static bool IsElementTypeMatch(Type? randType, Type? colType, bool throws)
    {
        if (randType is null || colType is null)
            return throws ? throw new ArgumentNullException(randType is null ? nameof(randType) : nameof(colType)) : false;

        if (!IsTypedRandomizer(randType, throws))
            return false;

        if (!VariablesUtil.IsVarRefCollection(colType))
            return Refuse(throws, colType, "不是集合类型变量");

        return VariablesUtil.GetValueType(colType)?.GenericTypeArguments is [var kind]
            ? kind == ValueTypeOf(randType)
            : Refuse(throws, colType, "无法获取集合元素类型");
    }

    internal static Type? ValueTypeOf(Type type) =>
        VariablesUtil.GetGenericBaseType(type, randomizerGenType)?.GenericTypeArguments[0];

    private static bool IsTypedRandomizer(Type type, bool throws) => type.IsAssignableTo(randomizerType)
        ? ValueTypeOf(type) is not null || Refuse(throws, type, "未实现IValueRandomizer<>接口")
        : Refuse(throws, type, "未实现IValueRandomizer接口");

    private static bool Refuse(bool throws, Type type, string reason) =>
        throws ? throw new ArgumentException(type.FullName + reason) : false;
}

namespace CobaltMarten;

/// <summary>Tells what a handle class holds, and whether two handle classes fit together.</summary>
/// <remarks>Checks with a <c>throws</c> flag raise an <see cref="ArgumentException"/> in place of most false answers.</remarks>
public static class VariablesUtil
{
    public static readonly Type varRefType = typeof(VariableReferenceBase);
    public static readonly Type varRefTypeGeneric = typeof(VariableReferenceBase<>);
    public static readonly Type listTypeGeneric = typeof(List<>);
    public static readonly Type stringKeyMapType = typeof(StringKeyMap<>);

    /// <summary>The handle class that <see cref="VRef.Basic"/> makes for exactly this value type.</summary>
    public static Type? GetVarRefType(Type valueType) => VRef.Basic.HandleTypeOf(valueType);

    public static Type? GetValueType(Type? varRefType) => GetArgument(varRefType, varRefTypeGeneric);

    /// <summary>The closed form of a generic class or interface that a type is, derives from or implements.</summary>
    /// <remarks>The depth limits how many ancestors are examined; a negative one sets no limit.</remarks>
    public static Type? GetGenericBaseType(Type? t, Type targetType, int depth = -1)
    {
        if (!targetType.IsGenericType)
            throw new ArgumentException("targetType必须是一个泛型类");

        var definition = targetType.GetGenericTypeDefinition();
        for (; t is not null; t = depth-- == 0 ? null : t.BaseType)
        {
            if (definition.IsInterface && FindInterface(t, definition) is { } implemented)
                return implemented;

            if (!definition.IsInterface && Closes(t, definition))
                return t;
        }

        return null;
    }

    public static bool IsValueTypeList(Type? t) => t is not null && Closes(t, listTypeGeneric);

    public static bool IsValueTypeMap(Type? t) => GetGenericBaseType(t, stringKeyMapType) is not null;

    public static bool IsValueTypeCollection(Type? t) => IsValueTypeList(t) || IsValueTypeMap(t);

    public static bool IsVarRefList(Type? t) => IsValueTypeList(GetValueType(t));

    public static bool IsVarRefMap(Type? t) => IsValueTypeMap(GetValueType(t));

    public static bool IsVarRefCollection(Type? t) => IsValueTypeCollection(GetValueType(t));

    public static bool IsValueTypeMatch(Type varRefType1, Type varRefType2, bool throws = false) =>
        (GetValueType(varRefType1), GetValueType(varRefType2)) switch
        {
            (null, _) => Refuse(throws, "varRefType1不是变量类型"),
            (_, null) => Refuse(throws, "varRefType2不是变量类型"),
            var (first, second) => first == second,
        };

    /// <summary>Whether a map's values could be the elements of a list.</summary>
    public static bool IsListMapElementTypeMatch(Type listVarRef, Type mapVarRef, bool throws = false)
    {
        if (GetArgument(GetValueType(mapVarRef), stringKeyMapType) is not { } mapElement)
            return Refuse(throws, $"不支持的变量类型:{mapVarRef.FullName}");

        if (GetArgument(GetValueType(listVarRef), listTypeGeneric) is not { } listElement)
            return Refuse(throws, $"不支持的变量类型:{listVarRef.FullName}");

        return mapElement == listElement
            || Refuse(throws, $"map的类型{mapVarRef.FullName},list的类型{listVarRef.FullName}，他们的值类型不匹配");
    }

    /// <summary>Whether a handle can hold the elements of a list, of a map, or of the lists in a map.</summary>
    public static bool IsElementVarRefTypeMatch(Type collectionVarRef, Type elementVarRef, bool throws = false)
    {
        if (GetValueType(collectionVarRef) is not { } collection)
            return Unsupported(collectionVarRef);

        if (GetValueType(elementVarRef) is not { } element)
            return Unsupported(elementVarRef);

        if (collection.IsGenericType)
            return IsValueTypeList(collection) ? collection.GenericTypeArguments[0] == element : Unsupported(collectionVarRef);

        var innermost = GetArgument(collection, stringKeyMapType);
        while (innermost is { IsGenericType: true })
            innermost = innermost.GenericTypeArguments[0];

        return innermost == element
            || Refuse(throws, $"值类型{elementVarRef.FullName}与集合类型{collectionVarRef.FullName}的值类型不匹配");

        bool Unsupported(Type handle) => Refuse(throws, $"不支持的类型: {handle.FullName}");
    }

    public static bool IsValueTypeInFilter(Type varRefType, IEnumerable<Type> types) =>
        GetValueType(varRefType) is { } valueType && types.Contains(valueType);

    /// <summary>Whether the handle's source is one of the given classes, or of one of the given generic families.</summary>
    public static bool IsRefTypeInFilter(VariableReferenceBase vrb, IEnumerable<Type> types) =>
        vrb.RefType?.GetType() is { } source
        && types.Any(type => type == source || (type.IsGenericType && GetGenericBaseType(source, type) is not null));

    public static bool CheckTypeCompatible(
        Type from, Type to, bool allowConversion = true, ConversionMode conversionMode = ConversionMode.Explicit) =>
        from.IsAssignableTo(to) || (allowConversion && ConversionCenter.Convertable(from, to, conversionMode));

    public static bool CheckTypeCompatible<T>(
        Type from, bool allowConversion = true, ConversionMode conversionMode = ConversionMode.Explicit) =>
        CheckTypeCompatible(from, typeof(T), allowConversion, conversionMode);

    public static bool CheckTypeCompatible<TFrom, TTo>(
        bool allowConversion = true, ConversionMode conversionMode = ConversionMode.Explicit) =>
        CheckTypeCompatible(typeof(TFrom), typeof(TTo), allowConversion, conversionMode);

    private static Type? GetArgument(Type? type, Type definition) =>
        GetGenericBaseType(type, definition)?.GetGenericArguments()[0];

    private static Type? FindInterface(Type type, Type definition) =>
        Array.Find(type.GetInterfaces(), candidate => Closes(candidate, definition));

    private static bool Closes(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    private static bool Refuse(bool throws, string reason) => throws ? throw new ArgumentException(reason) : false;
}

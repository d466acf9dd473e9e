namespace CobaltMarten;

/// <summary>Finds converters by their stored code or by the kinds they convert between.</summary>
public static class ConversionCenter
{
    // A lookup by kinds takes the first that fits, so the order is part of the behaviour.
    private static readonly OrderedDictionary<int, ITypeConverter> Converters = IndexByCode(
        new BoolFloatConverter(),
        new BoolIntConverter(),
        new ColorVec4Converter(),
        new FloatBoolConverter(),
        new FloatIntConverter(),
        new SceneNodeTransformConverter(),
        new IntBoolConverter(),
        new IntFloatConverter(),
        new StringBoolConverter(),
        new StringFloatConverter(),
        new StringIntConverter(),
        new TransformSceneNodeConverter(),
        new TransformVec3Converter(),
        new EngineObjectSceneNodeConverter(),
        new EngineObjectEngineObjectConverter(),
        new Vec2Vec3Converter(),
        new Vec2Vec4Converter(),
        new Vec3Vec2Converter(),
        new Vec3Vec4Converter(),
        new Vec4ColorConverter(),
        new Vec4Vec2Converter(),
        new Vec4Vec3Converter(),
        new AnythingStringConverter());

    public static ITypeConverter? GetConverter(int code) => Converters.GetValueOrDefault(code);

    /// <exception cref="InvalidCastException">The converter does not yield a <typeparamref name="T"/>.</exception>
    public static ITypeConverter<T>? GetConverter<T>(int code) => (ITypeConverter<T>?)GetConverter(code);

    /// <summary>The first converter that fits. Kinds that already accept each other get no special treatment.</summary>
    public static ITypeConverter? GetConverter(Type from, Type to, ConversionMode mode)
    {
        foreach (var converter in Converters.Values)
        {
            var fits = from.IsAssignableTo(converter.TypeFrom) && converter.TypeTo.IsAssignableTo(to);
            if (fits && mode >= converter.ConversionMode)
                return converter;
        }

        return null;
    }

    public static ITypeConverter<T>? GetConverter<T>(Type from, ConversionMode mode) =>
        GetConverter(from, typeof(T), mode) as ITypeConverter<T>;

    /// <summary>The codes for reading one kind as another. The way back may be explicit whatever the mode.</summary>
    public static ConversionInfo GetConversionInfo(Type from, Type to, ConversionMode mode)
    {
        var getter = GetConverter(from, to, mode);
        return new ConversionInfo
        {
            getterId = getter?.Code ?? 0,
            setterId = GetConverter(to, from, ConversionMode.Explicit)?.Code ?? 0,
            isGetterExplicit = getter?.ConversionMode == ConversionMode.Explicit,
        };
    }

    public static ConversionInfo GetConversionInfo<T>(Type from, ConversionMode mode) => GetConversionInfo(from, typeof(T), mode);

    public static bool Convertable(Type from, Type to, ConversionMode mode) => Convertable(from, to, out _, mode);

    public static bool Convertable(Type from, Type to, out bool isExplicit, ConversionMode mode)
    {
        var converter = GetConverter(from, to, mode);
        isExplicit = converter?.ConversionMode == ConversionMode.Explicit;
        return converter is not null;
    }

    public static bool Convertable<T>(Type from, ConversionMode mode) => Convertable(from, typeof(T), mode);

    public static bool Convertable<T>(Type from, out bool isExplicit, ConversionMode mode) =>
        Convertable(from, typeof(T), out isExplicit, mode);

    private static OrderedDictionary<int, ITypeConverter> IndexByCode(params ITypeConverter[] converters)
    {
        try
        {
            return new(converters.Select(converter => KeyValuePair.Create(converter.Code, converter)));
        }
        catch (ArgumentException duplicate)
        {
            throw new InvalidOperationException("请先在菜单中执行\"生成TypeConverter\"选项", duplicate);
        }
    }
}

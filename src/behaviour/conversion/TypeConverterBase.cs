/*
 * Holds the code, mode and kinds by which ConversionCenter finds a converter, and funnels boxed
 * and generic calls into the one Convert that each converter overrides.
 */
namespace CobaltMarten;

/// <summary>A converter between two value types.</summary>
public abstract class TypeConverterBase<TFrom, TTo>(int code, ConversionMode mode) : ITypeConverter<TFrom, TTo>
    where TFrom : struct
    where TTo : struct
{
    public int Code => code;

    public ConversionMode ConversionMode => mode;

    public Type TypeFrom => typeof(TFrom);

    public Type TypeTo => typeof(TTo);

    public abstract TTo Convert(TFrom from);

    public TTo Convert<TOther>(TOther from)
    {
        // The runtime elides this box and unbox for a value type, so an exact match allocates
        // nothing.
        if (typeof(TOther) == typeof(TFrom))
            return Convert((TFrom)(object)from!);

        // What remains is a boxed TFrom: an int-to-float converter turns a boxed 3 into 3f, but
        // throws on null or a boxed long.
        return typeof(TOther) == typeof(object) && from is TFrom value ? Convert(value) : throw new NullReferenceException();
    }

    public object Convert(object? from) => Convert<object?>(from);
}

/// <summary>A converter that takes any value and tests its run-time kind.</summary>
public abstract class TypeConverterBase<T>(int code, ConversionMode mode, Type typeFrom) : ITypeConverter<T>
{
    public int Code => code;

    public ConversionMode ConversionMode => mode;

    public Type TypeFrom => typeFrom;

    public Type TypeTo => typeof(T);

    public abstract T? Convert<TFrom>(TFrom from);

    public object? Convert(object? from) => Convert<object?>(from);
}

namespace CobaltMarten;

/// <summary>How readily a conversion applies. A lookup at one level also admits the levels before it.</summary>
public enum ConversionMode
{
    Implicit,
    Explicit,
}

/// <summary>A stateless conversion from one kind of value to another.</summary>
public interface ITypeConverter
{
    /// <summary>The number by which content names this converter. Never 0.</summary>
    int Code { get; }

    ConversionMode ConversionMode { get; }

    Type TypeFrom { get; }

    Type TypeTo { get; }

    object? Convert(object? from);
}

/// <summary>A converter that yields a <typeparamref name="TTo"/> without boxing.</summary>
public interface ITypeConverter<out TTo> : ITypeConverter
{
    TTo? Convert<TFrom>(TFrom from);
}

/// <summary>A converter between two value types.</summary>
public interface ITypeConverter<TFrom, TTo> : ITypeConverter<TTo>
{
    TTo Convert(TFrom from);
}

namespace CobaltMarten;

/// <summary>True is 1 and false is 0.</summary>
public sealed class BoolFloatConverter() : TypeConverterBase<bool, float>(-1891667611, ConversionMode.Explicit)
{
    public override float Convert(bool from) => from ? 1f : 0f;
}

/// <summary>True is 1 and false is 0.</summary>
public sealed class BoolIntConverter() : TypeConverterBase<bool, int>(1985094693, ConversionMode.Implicit)
{
    public override int Convert(bool from) => from ? 1 : 0;
}

/// <summary>Positive numbers are true.</summary>
public sealed class FloatBoolConverter() : TypeConverterBase<float, bool>(-384410848, ConversionMode.Implicit)
{
    public override bool Convert(float from) => from > 0f;
}

/// <summary>Positive numbers are true.</summary>
public sealed class IntBoolConverter() : TypeConverterBase<int, bool>(963884035, ConversionMode.Implicit)
{
    public override bool Convert(int from) => from > 0;
}

/// <summary>Gives the nearest float.</summary>
public sealed class IntFloatConverter() : TypeConverterBase<int, float>(2064535676, ConversionMode.Implicit)
{
    public override float Convert(int from) => from;
}

/// <summary>Truncates toward zero and saturates. NaN gives 0, and both infinities give the smallest integer.</summary>
public sealed class FloatIntConverter() : TypeConverterBase<float, int>(-1330778483, ConversionMode.Explicit)
{
    public override int Convert(float from) => Truncate(from);

    internal static int Truncate(float value) => float.IsPositiveInfinity(value) ? int.MinValue : (int)value;
}

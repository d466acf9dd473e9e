namespace Lumwick.GamePlay;

// Annotations of serialised fields for the editor's inspectors; at run time they only carry their values.

/// <summary>Lines a field up with others in the inspector.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AlignAttribute(uint align, bool toUp, string name) : Attribute
{
    public string Name { get; set; } = name;

    /// <summary>At least 1.</summary>
    public uint Align { get; set; } = Math.Max(align, 1);

    public bool ToUp { get; set; } = toUp;
}

/// <summary>A label that the editor shows.</summary>
public readonly record struct LabelContent(string Text);

/// <summary>Shows an enumeration's values under names of their own.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumNameAttribute : Attribute
{
    private readonly string _label = "";
    private readonly string[]? _names;

    public EnumNameAttribute()
    {
    }

    public EnumNameAttribute(string label, params string[] names) => (_label, _names) = (label, names);

    public string Label => _label;

    public LabelContent[] GetNames() => _names is null ? [] : Array.ConvertAll(_names, static name => new LabelContent(name));

    public string[] GetNamesWithString() => _names ?? [];
}

/// <summary>A slider between two limits.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FloatRangeSliderAttribute(float min, float max, string name) : Attribute
{
    public float Min { get; set; } = min;

    /// <summary>Never below <see cref="Min"/> as constructed.</summary>
    public float Max { get; set; } = Math.Max(max, min);

    public string Name { get; set; } = name;
}

/// <summary>A lower limit for a named property.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PMinAttribute(float minF, string name) : Attribute
{
    public string PropertyName = name;
    public float MinF = minF;
}

/// <summary>Type names as the editor tools write them, and which of them hold plain values.</summary>
public static class DefaultPropertyName
{
    public const string Enum = "Enum";
    public const string Int = "int";
    public const string UInt = "uint";
    public const string Short = "short";
    public const string UShort = "ushort";
    public const string Float = "float";
    public const string Bool = "bool";
    public const string Byte = "byte";
    public const string SByte = "sbyte";
    public const string Char = "char";
    public const string Double = "double";
    public const string Long = "long";
    public const string ULong = "ulong";

    /// <summary>Integers and "bool"; not "char".</summary>
    public static bool IsIntLike(string type) => type is UShort or Byte or Int or ULong or Short or Long or Bool or UInt or SByte;

    public static bool IsDefaultProperty(string type) => IsIntLike(type) || type is Enum or Float or Bool or Char or Double;

    public static bool IsCommonNumberProperty(string type) => IsIntLike(type) || type is Float or Double;
}

using System.Diagnostics;

namespace CobaltMarten;

internal static class EditorOnly
{
    /// <summary>The compilation symbol without which the marks in this file are left out of an assembly.</summary>
    public const string Symbol = "COBMAR_EDITOR";
}

/// <summary>The category under which authoring tools list a class.</summary>
[Conditional(EditorOnly.Symbol)]
[AttributeUsage(AttributeTargets.Class)]
public sealed class CategoryAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>The sub-category under which authoring tools list a class.</summary>
[Conditional(EditorOnly.Symbol)]
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SubCategoryAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Attaches a type string to a class.</summary>
[Conditional(EditorOnly.Symbol)]
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class TypeAttribute(string typeValue) : Attribute
{
    public string Value { get; } = typeValue;
}

/// <summary>Asks authoring tools to generate an initializer for a class.</summary>
[Conditional(EditorOnly.Symbol)]
[AttributeUsage(AttributeTargets.Class)]
public sealed class GenerateInitializerAttribute : Attribute;

/// <summary>The label and tooltip shown for a field or an enumeration.</summary>
[Conditional(EditorOnly.Symbol)]
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Enum)]
public sealed class DescriptionAttribute(string label, string? tooltip = null) : Attribute
{
    public string Label { get; set; } = label;

    public string? Tooltip { get; set; } = tooltip;
}

/// <summary>The menu entry under which authoring tools offer a timeline track, and the colour in which they draw it.</summary>
[Conditional(EditorOnly.Symbol)]
[AttributeUsage(AttributeTargets.Class)]
public sealed class TrackMenuAttribute(string path, float r, float g, float b) : Attribute
{
    public string Path { get; } = path;

    public (float R, float G, float B) Color { get; } = (r, g, b);
}

/// <summary>Leaves a field out of automatic validation.</summary>
[Conditional(EditorOnly.Symbol)]
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoAutoValidateAttribute : Attribute;

/// <summary>Marks a field that may be left unset.</summary>
[Conditional(EditorOnly.Symbol)]
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalAttribute : Attribute
{
    public bool IsRequireRefType { get; set; } = true;

    public bool IsFold { get; set; } = true;
}

/// <summary>The numeric range offered for a field or property.</summary>
[Conditional(EditorOnly.Symbol)]
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class VarRefRangeAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;

    public float Max { get; } = max;
}

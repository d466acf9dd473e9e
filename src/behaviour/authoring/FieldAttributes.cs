namespace CobaltMarten;

/// <summary>Keeps a variable-reference field out of automatic binding; its instruction binds it by hand.</summary>
/// <remarks>Fields are bound by reflection, so this mark has to stay in the delivered build.</remarks>
[AttributeUsage(AttributeTargets.Field)]
public sealed class IgnoreCodeGenerationAttribute : Attribute;

/// <summary>Names the component class that a component-reference field refers to.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ComponentRefSpecifierAttribute : Attribute
{
    public ComponentRefSpecifierAttribute(bool applyParentGenericType = true) => ApplyParentGenericType = applyParentGenericType;

    public ComponentRefSpecifierAttribute(Type specifyType) => SpecifyType = specifyType;

    public Type? SpecifyType { get; set; }

    /// <summary>Asks for the type argument of the generic class that declares the field.</summary>
    public bool ApplyParentGenericType { get; set; }
}

/// <summary>Limits the instruction classes that may be chosen for a field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InstructionFilterAttribute : Attribute
{
    public Type? BaseType { get; set; }

    public string[]? IncludeTypes { get; set; }

    public string[]? ExcludeTypes { get; set; }

    public bool IncludeNormalType { get; set; } = true;
}

/// <summary>Makes the value kind of a variable-reference field follow another member of the same object.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class LinkValueTypeAttribute(string memberName) : Attribute
{
    public string MemberName { get; } = memberName;

    /// <summary>Follow the kind of that member's list items or map values instead.</summary>
    public bool LinkElementType { get; set; }
}

/// <summary>Limits the value kinds, shapes and value sources that may be chosen for a variable-reference field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class VarRefFilterAttribute : Attribute
{
    public Type[]? ValueTypeFilters { get; set; }

    public Type[]? RefTypeFilters { get; set; }

    public bool ValueTypeOnly { get; set; }

    public bool ListOnly { get; set; }

    public bool MapOnly { get; set; }

    public string? ValueTypeFilterFunction { get; set; }

    public string? RefTypeFilterFunction { get; set; }
}

/// <summary>Marks a variable-reference field that its owner writes. Binding refuses a read-only one.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class WritableAttribute : Attribute;

namespace Tidewrack;

/// <summary>
/// Marks a savable record. The markers describe a record to its authors and tools; nothing reads them at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SavableAttribute : Attribute
{
    /// <summary>The record keeps its position in a collection (<see cref="ISaveWithOrder"/>).</summary>
    public bool SerializeWithOrder { get; set; }

    /// <summary>The record is the root of a save tree (<see cref="SerializeRoot"/>).</summary>
    public bool IsRootObject { get; set; }
}

/// <summary>Marks a member that is stored apart from its record, under the record's path plus its name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SaveSeparatelyAttribute : Attribute;

/// <summary>Gives the name under which a member is saved and reported, in place of the one derived from its field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PropertyNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Marks a member of a record that is not saved.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class IgnoreAttribute : Attribute;

namespace CobaltMarten;

/// <summary>Hides one field of a nested element in the authoring view.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class HideChildFieldAttribute(string childElementPath, string fieldName) : Attribute
{
    /// <summary>The field of the marked class that holds the nested element.</summary>
    public string ChildElementPath { get; } = childElementPath;

    public string FieldName { get; } = fieldName;
}

/// <summary>Marks a component whose blackboard is its own business.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PrivateBlackboardAttribute : Attribute;

/// <summary>Marks a class that needs an instruction of the given class.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RequireInstructionAttribute(Type targetType) : Attribute
{
    public Type TargetType { get; } = targetType;
}

/// <summary>A marker whose meaning the authoring tools settle.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class SelfOnlyAttribute : Attribute;

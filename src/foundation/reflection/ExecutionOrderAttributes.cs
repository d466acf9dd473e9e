namespace Lumwick.Zorv;

/// <summary>The sort key of a type in <see cref="ZorvExecutionOrderUtil.SortItemsByExecutionOrder"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ZorvExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; set; } = order;
}

/// <summary>Names a type that this one replaces in <see cref="ZorvExecutionOrderUtil.RemoveItemsByAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class ZorvExecutionRemoveOtherAttribute(string fullName) : Attribute
{
    public string TypeFullName { get; set; } = fullName;
}

/// <summary>
/// Records a component's place in the frame for tools. The engine itself reads <see cref="ExecutionOrderAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ScriptExecutionOrderAttribute(short order) : Attribute
{
    public short Order { get; set; } = order;
}

/// <summary>Exempts a component from <see cref="ScriptExecutionOrderAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ScriptExecutionOrderIgnoreAttribute : Attribute;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Names a section that an entity's configuration must have when it holds an object of the marked class.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequireConfAttribute(Type target, bool exactMatch = true) : Attribute
{
    public Type Target { get; } = target;

    /// <summary>When false, a section of a derived type will do.</summary>
    public bool ExactMatch { get; set; } = exactMatch;

    internal bool IsMetBy(IEntityConfSection? section) => ExactMatch ? section?.GetType() == Target
        : Target.IsInstanceOfType(section);
}

namespace Lumwick.Orvu.SimWorld;

/// <summary>A named member of an entity that holds a value, or that can be triggered.</summary>
public interface IEntityProperty : IEntityMember, IUnion<IEntityProperty>
{
    string? Name { get; }

    void Initialize(SWEntity ent, Blackboard blackboard, bool onlyEssentials);
}

/// <summary>A property's value, whatever its type.</summary>
public interface IEntityValueProperty
{
    object? RawValue { get; set; }
}

/// <summary>While silent, a property's changes publish nothing and run no actions.</summary>
public interface ISilentlyChangeValue
{
    void SetSilent(bool enabled);
}

/// <summary>A property that an action can set off.</summary>
public interface ITriggerProperty : IEntityProperty
{
    void Trigger();
}

/// <summary>Marks a property that needs a variable.</summary>
public interface IEntityPropertyValidate;

/// <summary>Marks a text field that holds the name of a property, and says which kinds will do.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EntityPropertyAttribute : Attribute
{
    public Type[]? ValueTypeFilters { get; set; }

    public Type[]? TypeFilters { get; set; }

    public bool TypeFilterExactMatch { get; set; }
}

namespace Lumwick.Orvu.SimWorld;

/// <summary>Which entity leaves a full slot.</summary>
public enum EntityPopPolicy
{
    First,
    Last,
    Random,

    /// <summary>The child that is being placed.</summary>
    TheOnePending,
}

/// <summary>Makes room in a full slot, and says how an entity leaves the slot.</summary>
public interface IEntityPopperConf : ICreateEntityController, ICreateEntityControllerAndMap, IUnion<IEntityPopperConf>
{
    EntityPopPolicy PopPolicy { get; }
}

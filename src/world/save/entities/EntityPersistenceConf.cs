namespace Lumwick.Orvu.SimWorld;

/// <summary>Whether and where an entity is saved.</summary>
[WhollyAuthored]
public class EntityPersistenceConf
{
    [Slot(0)] public Mode mode;
    [Slot(3)] public SaveToDataBagConf dataBagConf = new();
    [Slot(4)] public ThinStagePolicy policyOnThinStage;

    public enum Mode : byte
    {
        Off = 0,

        /// <summary>With the entity's parent, or in its stage.</summary>
        Normal = 1,

        /// <summary>In a data bag, which entities of any stage can share.</summary>
        DataBag = 2,
    }

    /// <summary>Whether a normally saved entity may stand on a stage that saves nothing.</summary>
    public enum ThinStagePolicy : byte
    {
        Accept = 0,
        Deny = 1,
    }

    public bool DontCareThinStage() => mode != Mode.Normal || policyOnThinStage != ThinStagePolicy.Deny;
}

/// <summary>The data bag that holds an entity's data.</summary>
[WhollyAuthored]
public class SaveToDataBagConf
{
    [Slot(0)] public string? dataBagId;

    /// <summary>Whether a pointer to the bag is void once the bag has another hash code.</summary>
    [Slot(3)] public bool ensureUniqueness;

    /// <summary>
    /// Whether the bag takes <see cref="customShareCode"/>, which lets other kinds of entity with that code use it.
    /// </summary>
    [Slot(1)] public bool useCustomShareCode;

    [Slot(2)] public string? customShareCode;

    public void ValidateAndThrow()
    {
        if (string.IsNullOrEmpty(dataBagId))
            throw new NullReferenceException("dataBagId为空");
    }
}

/// <summary>A persistence configuration of a sub-app's own. The system has no members of it.</summary>
public interface ICustomPersistenceConf : IUnion<ICustomPersistenceConf>;

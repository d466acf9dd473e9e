namespace Lumwick.Orvu.SimWorld;

/// <summary>Builds, initialises and destroys entities. A sub-app installs one with <c>SimWorldMan.SetInstance</c>.</summary>
public interface IEntityLifeCycleMan
{
    void Assemble(SWEntity entity);

    void Initialize(SWEntity entity, EntitySpawnOptions loadOptions);

    void Destroy(SWEntity ent, bool alsoWipeData);
}

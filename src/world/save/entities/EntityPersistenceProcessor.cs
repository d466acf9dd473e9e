namespace Lumwick.Orvu.SimWorld;

/// <summary>A way of a sub-app's own to restore an entity's data.</summary>
public interface IEntityPersistencePU
{
    EntityData? DeserializeEntity(string entId);
}

/// <summary>A processor for sub-apps to derive from and fill with units. The world does not register it.</summary>
public class EntityPersistenceProcessor : BaseCentralProcessor<EntityPersistenceProcessor, int, IEntityPersistencePU>;

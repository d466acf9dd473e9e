using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>A record that is saved with an entity, in a file of its own.</summary>
public interface IEntityDataSection : ISavable, IUnion<IEntityDataSection>;

/// <summary>A record that an entity's data carries while the app runs, and that is never saved.</summary>
public interface IEntityDataSectionNonSave;

namespace Tarnel;

/// <summary>An object that saves its values to a stream and reads them back in the same order.</summary>
public interface IPersistent
{
    void Save(PersistentDataWriter writer);

    void Load(PersistentDataReader reader);
}

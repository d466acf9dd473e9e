namespace CobaltMarten;

/// <summary>An object that a registry finds by its id.</summary>
public interface IIdObject
{
    string Id { get; }

    string Name { get; }

    bool IsIdRandomized { get; }

    bool AllowDuplicateId { get; }
}

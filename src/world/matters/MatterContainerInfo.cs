namespace Lumwick.Orvu.SimWorld;

/// <summary>What one container held at one moment.</summary>
public readonly record struct MatterContainerInfo(
    #pragma warning disable IDE1006 // Authored data, stored records and sub-app code bind these names as they stand.
    uint entityInstanceId, int containerIndex, string? matterId, int amount, int capacity)
    #pragma warning restore IDE1006
{
    /// <summary>True when the record describes no container at all. That of an empty container is not empty.</summary>
    public bool IsEmpty => entityInstanceId == 0;
}

/// <summary>The payload of "MatterChanged". Only the value that <paramref name="type"/> names is set.</summary>
/// <param name="slot">The container's number.</param>
/// <param name="type">What changed.</param>
/// <param name="idValue">The new matter, or null when the container was emptied.</param>
/// <param name="amountValue">The new amount.</param>
public readonly record struct EntityMatterChangedSignal(
    #pragma warning disable IDE1006 // Authored data, stored records and sub-app code bind these names as they stand.
    int slot, EntityMatterChangedSignal.ChangeType type, string? idValue, int amountValue)
    #pragma warning restore IDE1006
{
    public const string EVENT_NAME = EntityEvents.MatterChanged;

    /// <summary>The two values of a container.</summary>
    public enum ChangeType
    {
        Id,
        Amount,
    }
}

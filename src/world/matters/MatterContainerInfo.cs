namespace Lumwick.Orvu.SimWorld;

/// <summary>What one container held at one moment.</summary>
public readonly record struct MatterContainerInfo(
    uint entityInstanceId, int containerIndex, string? matterId, int amount, int capacity)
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
    int slot, EntityMatterChangedSignal.ChangeType type, string? idValue, int amountValue)
{
    public const string EVENT_NAME = EntityEvents.MatterChanged;

    /// <summary>The two values of a container.</summary>
    public enum ChangeType
    {
        Id,
        Amount,
    }
}

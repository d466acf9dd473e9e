namespace Tidewrack;

/// <summary>Carries the save path through one action. A concrete serializer may derive from it to add state of its own.</summary>
public class SerializeContext
{
    /// <summary>The path that the action is at. It is null while the context lies in its pool.</summary>
    public PathBuilder Path { get; set; } = null!;

    /// <summary>Whether the context belongs to a synchronous action, and so holds the serializer's single path builder.</summary>
    public bool UniqueLocked { get; set; }

    public override int GetHashCode() => Path?.GetHashCode() ?? 0;

    public virtual void GetFromPool()
    {
    }

    public virtual void ReturnToPool()
    {
    }
}

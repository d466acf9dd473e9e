namespace Tidewrack;

/// <summary>Chooses how by-policy operations run. Mind the names: see <see cref="Serializer.CheckUseAsync"/>.</summary>
public enum SavePolicy
{
    /// <summary>They run at once.</summary>
    Async,

    /// <summary>They are queued.</summary>
    Sync,
}

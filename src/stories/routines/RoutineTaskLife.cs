namespace Lumwick.Orvu.Stories;

// Sub-app code binds these members by the names that they have always had.

/// <summary>Ties routine tasks to a node: its destruction, and its enabling and disabling.</summary>
public sealed class RoutineTaskLife : SceneBehaviour
{
    public Action? DestoryAc { get; set; }

    public Action? EnableAc { get; set; }

    /// <summary>Also raised just before the node is destroyed.</summary>
    public Action? DisableAc { get; set; }

    protected override void OnEnabled() => EnableAc?.Invoke();

    protected override void OnDisabled() => DisableAc?.Invoke();

    protected override void OnDestroyed() => DestoryAc?.Invoke();
}

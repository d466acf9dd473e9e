namespace Lumwick.Platform.UI;

/// <summary>Shows the event system what lies under a pointer. All enabled ray casters are asked.</summary>
public abstract class PointerRaycaster : SceneBehaviour
{
    internal static List<PointerRaycaster> Active { get; } = [];

    /// <summary>The camera that the caster looks through; null when it works in screen pixels.</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Appends what lies at the pointer's position, in any order.</summary>
    public abstract void Raycast(PointerEventData pointer, List<RaycastResult> results);

    protected override void OnEnabled() => Active.Add(this);

    protected override void OnDisabled() => Active.Remove(this);
}

using Lumwick.Platform.UI;

namespace Pipeline;

/// <summary>
/// A drag on the sky or the floor moves the sun: across the screen it swings from one side of the stage to the other, up and
/// down it rises and sets, and the shadows go with it.
/// </summary>
public sealed class SunDrag : SceneBehaviour, IInitializePotentialDragHandler, IDragHandler, IEndDragHandler
{
    // A drag the whole width of the screen swings the sun this far, and one its whole height raises it this far.
    private const float DegreesAcross = 120;
    private const float DegreesUp = 60;

    // Further round, the sun would shine from behind the stage and leave its front in the dark.
    private const float FurthestRound = 75;

    // Below this the shadows would run off the stage; above it they would shrink to nothing.
    private const float LowestSun = 12;
    private const float HighestSun = 70;

    public Transform? sun;

    /// <summary>Told when a drag of the sun ends.</summary>
    public event Action? Moved;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (sun is null)
            return;

        var angles = sun.eulerAngles;
        var height = Scalar.DeltaAngle(0, angles.x) + eventData.Delta.y / Screen.Height * DegreesUp;
        var round = Scalar.DeltaAngle(0, angles.y) - eventData.Delta.x / Screen.Width * DegreesAcross;
        sun.rotation = Quaternion.Euler(Math.Clamp(height, LowestSun, HighestSun), Math.Clamp(round, -FurthestRound, FurthestRound), 0);
    }

    public void OnEndDrag(PointerEventData eventData) => Moved?.Invoke();
}

/// <summary>Keeps its light turned to a target as the target moves.</summary>
public sealed class Follow : SceneBehaviour
{
    public Transform? target;

    protected override void OnLateFrame()
    {
        if (target is not null && target.position - Transform.position is { SqrMagnitude: > 0.0001f } way)
            Transform.rotation = Quaternion.LookRotation(way.Normalized);
    }
}

/// <summary>A tap switches the lamp, and the glow about its bulb, on or off.</summary>
public sealed class LampSwitch : SceneBehaviour, IPointerClickHandler
{
    public Light? lamp;
    public SceneNode? glow;

    /// <summary>Told whether the lamp is now on.</summary>
    public event Action<bool>? Switched;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (lamp is null)
            return;

        var on = !lamp.Enabled;
        lamp.Enabled = on;
        glow?.SetActive(on);
        Switched?.Invoke(on);
    }
}

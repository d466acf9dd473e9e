using Lumwick.Platform.UI;

namespace Pipeline;

/// <summary>
/// A drag on the sky or the floor moves the sun. On the sky its disc comes under the finger where the drag starts and stays
/// there as it moves; on the floor, below the sky, it goes as far across the sky as the finger goes. The light, with the
/// shadows, follows the disc.
/// </summary>
public sealed class SunDrag : SceneBehaviour, IInitializePotentialDragHandler, IDragHandler, IEndDragHandler
{
    public SunDisc? disc;

    /// <summary>Whether the disc comes under the finger, as a drag on the sky wants.</summary>
    public bool underFinger;

    /// <summary>Told when a drag of the sun ends.</summary>
    public event Action? Moved;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (disc is null || (eventData.PressCamera ?? Camera.Main) is not { } camera)
            return;

        if (underFinger)
            disc.Reach(camera, eventData.Position);
        else
            disc.Follow(camera, eventData.Position - eventData.Delta, eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData) => Moved?.Invoke();
}

/// <summary>
/// The sun's disc in the painted sky, and the light that shines from it: across the sky the light swings from one side of the
/// stage to the other, up the sky it rises. The lantern behind the backdrop stays behind the disc, so that it shows through
/// there.
/// </summary>
public sealed class SunDisc : SceneBehaviour
{
    // The disc goes anywhere on the sky that the camera shows, above the hills. The light swings and rises over the part of the
    // sky that a 4:3 screen shows too, and beyond it stays as at its edge.
    private const float SkyHalfWidth = 4;
    private const float SkyLow = 0.7f;
    private const float SkyHigh = 2.6f;

    // At either side of that part the light comes this far round; further, it would shine from behind the stage and leave its
    // front in the dark.
    private const float FurthestRound = 75;

    // Low in the sky the shadows would run off the stage, and high up they would shrink to nothing.
    private const float LowestSun = 12;
    private const float HighestSun = 70;

    public Light? sun;
    public Transform? lantern;

    /// <summary>Moves the disc as far across the sky as the finger went, from one screen point to the next.</summary>
    public void Follow(Camera camera, Vector2 from, Vector2 to)
    {
        var depth = Transform.position.z;
        GoTo(camera, Transform.position + OnSky(camera, to, depth) - OnSky(camera, from, depth));
    }

    /// <summary>Puts the disc under a screen point, as near as the sky allows.</summary>
    public void Reach(Camera camera, Vector2 point) => GoTo(camera, OnSky(camera, point, Transform.position.z));

    // The scene's light decides where the disc starts.
    protected override void OnStart()
    {
        if (sun is null)
            return;

        var angles = sun.Transform.eulerAngles;
        var round = Math.Clamp(Scalar.DeltaAngle(0, angles.y), -FurthestRound, FurthestRound);
        var height = Math.Clamp(Scalar.DeltaAngle(0, angles.x), LowestSun, HighestSun);
        Transform.position = new Vector3(
            -round / FurthestRound * SkyHalfWidth, SkyLow + (height - LowestSun) / (HighestSun - LowestSun) * (SkyHigh - SkyLow),
            Transform.position.z);
        if (Camera.Main is { } camera)
            Shine(camera);
    }

    /// <summary>
    /// Moves the disc to a point of its plane, kept above the hills and within what the camera shows of the sky, and shines
    /// from there.
    /// </summary>
    private void GoTo(Camera camera, Vector3 point)
    {
        var depth = Transform.position.z;
        var area = camera.PixelRect;
        var seen = camera.WorldToScreenPoint(point);
        var shown = OnSky(camera, new Vector2(Math.Clamp(seen.x, area.XMin, area.XMax), Math.Min(seen.y, area.YMax)), depth);
        Transform.position = new Vector3(shown.x, Math.Max(shown.y, SkyLow), depth);
        Shine(camera);
    }

    private static Vector3 OnSky(Camera camera, Vector2 point, float depth)
    {
        var ray = camera.ScreenPointToRay(new Vector3(point.x, point.y, 0));
        return ray.GetPoint((depth - ray.Origin.z) / ray.Direction.z);
    }

    /// <summary>Turns the light to shine from the disc, and puts the lantern behind it as the camera sees them.</summary>
    private void Shine(Camera camera)
    {
        var at = Transform.position;
        var across = Math.Clamp(at.x / SkyHalfWidth, -1, 1);
        var up = Math.Clamp((at.y - SkyLow) / (SkyHigh - SkyLow), 0, 1);
        sun?.Transform.rotation = Quaternion.Euler(LowestSun + up * (HighestSun - LowestSun), -across * FurthestRound, 0);
        if (lantern is null)
            return;

        var eye = camera.Transform.position;
        var behind = lantern.position.z;
        lantern.position = eye + (at - eye) * ((behind - eye.z) / (at.z - eye.z));
    }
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

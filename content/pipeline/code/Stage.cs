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
/// stage to the other, up the sky it rises. The disc faces the camera square, so that it shows round wherever it stands, and
/// keeps clear of the home button and of the lamp's head. The lantern behind the backdrop stays behind the disc, so that it
/// shows through there.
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

    // How far from its middle, as a share of its picture's width, the disc and the brightest of its glow reach: all of that
    // stays on the screen.
    private const float DiscReach = 0.25f;

    public Light? sun;
    public Transform? lantern;

    /// <summary>A control in a corner of the screen, which the disc stays out from under.</summary>
    public RectTransform? clearOf;

    /// <summary>A round thing of the stage, as wide as its scale, that the disc stays out from behind, shown or not.</summary>
    public Transform? clearOfLamp;

    private Vector2 _screen;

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

    // A screen of another shape shows another part of the sky, which the disc is brought back into; the first frame lays out
    // the controls that it keeps clear of.
    protected override void OnLateFrame()
    {
        if (Camera.Main is not { } camera || camera.PixelRect.size == _screen)
            return;

        _screen = camera.PixelRect.size;
        GoTo(camera, Transform.position);
    }

    /// <summary>
    /// Moves the disc to a point of its plane, kept above the hills, whole within what the camera shows of the sky and out from
    /// under the corner's control, and shines from there.
    /// </summary>
    private void GoTo(Camera camera, Vector3 point)
    {
        // Raised above the hills first, as the disc then comes nearer the camera and so further out on the screen.
        var depth = Transform.position.z;
        point = new Vector3(point.x, Math.Max(point.y, SkyLow), depth);
        var seen = (Vector2)camera.WorldToScreenPoint(point);
        var (below, above) = Extent(camera, point, seen);

        // Nowhere lower than the hills either, so that a way out from under the lamp's head leads up, not down and back.
        var area = camera.PixelRect;
        var hills = camera.WorldToScreenPoint(new Vector3(point.x, SkyLow, depth)).y;
        var within = Rect.FromMinMax(
            area.XMin + below.x, Math.Max(area.YMin + below.y, hills), area.XMax - above.x, area.YMax - above.y);
        var shown = OnSky(camera, Beside(camera, Within(seen, within), below, above, within), depth);
        Transform.position = new Vector3(shown.x, Math.Max(shown.y, SkyLow), depth);
        Shine(camera);
    }

    /// <summary>How far the disc reaches on the screen from its middle there, left and down, then right and up.</summary>
    private (Vector2 Below, Vector2 Above) Extent(Camera camera, Vector3 point, Vector2 seen) =>
        Extent(camera, point, seen, Transform.localScale.x * DiscReach);

    /// <summary>
    /// How far a round thing that faces the camera, of that radius about a point, reaches on the screen from where the point
    /// shows, left and down, then right and up.
    /// </summary>
    private static (Vector2 Below, Vector2 Above) Extent(Camera camera, Vector3 point, Vector2 seen, float reach)
    {
        const int rim = 16;
        var (right, up) = (camera.Transform.Right, camera.Transform.Up);
        var (low, high) = (seen, seen);
        for (var i = 0; i < rim; i++)
        {
            var (sin, cos) = MathF.SinCos(i * 2 * MathF.PI / rim);
            var at = (Vector2)camera.WorldToScreenPoint(point + (right * cos + up * sin) * reach);
            (low, high) = (Vector2.Min(low, at), Vector2.Max(high, at));
        }

        return (seen - low, high - seen);
    }

    /// <summary>The nearest point to a screen point within an area; its middle where the area is too small.</summary>
    private static Vector2 Within(Vector2 point, Rect area) => new(
        area.XMin <= area.XMax ? Math.Clamp(point.x, area.XMin, area.XMax) : (area.XMin + area.XMax) / 2,
        area.YMin <= area.YMax ? Math.Clamp(point.y, area.YMin, area.YMax) : (area.YMin + area.YMax) / 2);

    /// <summary>
    /// A screen point for the disc's middle that leaves the disc, reaching that far about it, clear of the corner's control and
    /// of the lamp's head: where it would lie under one of them, the nearest point beside them within the area.
    /// </summary>
    private Vector2 Beside(Camera camera, Vector2 point, Vector2 below, Vector2 above, Rect within)
    {
        Span<Rect> under = stackalloc Rect[2];
        var count = 0;
        if (clearOf is not null && clearOf.Node.ActiveInHierarchy)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            clearOf.GetWorldCorners(corners);
            under[count++] = Grown(Vector2.Min(corners[0], corners[2]), Vector2.Max(corners[0], corners[2]), below, above);
        }

        if (clearOfLamp is not null)
        {
            var seen = (Vector2)camera.WorldToScreenPoint(clearOfLamp.position);
            var (low, high) = Extent(camera, clearOfLamp.position, seen, clearOfLamp.WorldScale.x / 2);
            under[count++] = Grown(seen - low, seen + high, below, above);
        }

        under = under[..count];
        if (Clear(point, under))
            return point;

        // Out from under one of them, then, where that leads under the other, out from under that one too.
        var (best, nearest) = (point, float.MaxValue);
        Span<Vector2> ways = stackalloc Vector2[4];
        Span<Vector2> further = stackalloc Vector2[4];
        foreach (var rect in under)
        {
            foreach (var way in Ways(point, rect, ways))
            {
                Consider(way, point, within, under, ref best, ref nearest);
                foreach (var other in under)
                {
                    if (!other.Contains(way))
                        continue;

                    foreach (var next in Ways(way, other, further))
                        Consider(next, point, within, under, ref best, ref nearest);
                }
            }
        }

        return best;
    }

    /// <summary>Takes a way for the best when it lies within the area, clear of all, and nearer the point than the best so far.</summary>
    private static void Consider(Vector2 way, Vector2 point, Rect within, ReadOnlySpan<Rect> under, ref Vector2 best, ref float nearest)
    {
        var inside = way.x >= within.XMin && way.x <= within.XMax && way.y >= within.YMin && way.y <= within.YMax;
        if (inside && Clear(way, under) && (way - point).Magnitude < nearest)
            (best, nearest) = (way, (way - point).Magnitude);
    }

    /// <summary>Where the disc's middle would put the disc, reaching that far about it, over a screen area.</summary>
    private static Rect Grown(Vector2 low, Vector2 high, Vector2 below, Vector2 above) =>
        Rect.FromMinMax(low.x - above.x, low.y - above.y, high.x + below.x, high.y + below.y);

    private static bool Clear(Vector2 point, ReadOnlySpan<Rect> under)
    {
        foreach (var rect in under)
        {
            if (rect.Contains(point))
                return false;
        }

        return true;
    }

    /// <summary>
    /// The four nearest points to a point, just outside the edges of an area that it lies in: right, left, down and up.
    /// </summary>
    private static Span<Vector2> Ways(Vector2 point, Rect area, Span<Vector2> ways)
    {
        const float outside = 1;
        (ways[0], ways[1], ways[2], ways[3]) = (new(area.XMax, point.y), new(area.XMin - outside, point.y),
            new(point.x, area.YMin - outside), new(point.x, area.YMax));
        return ways;
    }

    private static Vector3 OnSky(Camera camera, Vector2 point, float depth)
    {
        var ray = camera.ScreenPointToRay(new Vector3(point.x, point.y, 0));
        return ray.GetPoint((depth - ray.Origin.z) / ray.Direction.z);
    }

    /// <summary>
    /// Turns the disc square to the camera, so that its picture is round, the light to shine from it, and puts the lantern
    /// behind it as the camera sees them.
    /// </summary>
    private void Shine(Camera camera)
    {
        Transform.rotation = camera.Transform.rotation;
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

/// <summary>
/// A tap switches the lamp, and the glow about its bulb, on or off. A drag that starts on the lamp is the drag of what stands
/// behind it, the sky or the floor, so that the sun resting behind the lamp is picked up there as anywhere else; the lamp
/// keeps the threshold of a drag, so that a tap that wobbles still switches it. Each finger's drag goes to what lies behind where
/// that finger started, so that a second finger on the lamp neither takes the first one's drag nor loses its own when the
/// first lifts.
/// </summary>
public sealed class LampSwitch : SceneBehaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Light? lamp;
    public SceneNode? glow;

    private readonly List<RaycastResult> _hits = [];
    private readonly Dictionary<int, SceneNode?> _behind = [];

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

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A drag is no tap: the lamp stays as it is when the finger lifts on it.
        eventData.EligibleForClick = false;
        var behind = _behind[eventData.PointerId] = Behind(eventData);
        UIEvents.InitializePotentialDrag.Send(behind, eventData);
        UIEvents.BeginDrag.Send(behind, eventData);
    }

    public void OnDrag(PointerEventData eventData) =>
        UIEvents.Drag.Send(_behind.GetValueOrDefault(eventData.PointerId), eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_behind.Remove(eventData.PointerId, out var behind))
            UIEvents.EndDrag.Send(behind, eventData);
    }

    /// <summary>The nearest thing behind the lamp, where the drag started, that takes drags; none when nothing does.</summary>
    private SceneNode? Behind(PointerEventData eventData)
    {
        if (eventData.EventSystem is not { } events)
            return null;

        events.RaycastAll(eventData.PressPosition, _hits);
        SceneNode? behind = null;
        foreach (var hit in _hits)
        {
            if (UIEvents.Drag.FindHandler(hit.Node) is { } taker && taker.GetComponent<LampSwitch>() is null)
            {
                behind = taker;
                break;
            }
        }

        _hits.Clear();
        return behind;
    }
}

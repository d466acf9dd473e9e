namespace Lumwick.Platform.UI;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum ScrollBounds
{
    /// <summary>Gives way a little and springs back.</summary>
    Elastic,

    Clamped,
    Unrestricted,
}

/// <summary>
/// Moves a large child within its parent, the viewport, by drag and wheel. A <see cref="Mask"/> hides the rest.
/// </summary>
public class ScrollView : UIBehaviour,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float RestSpeed = 1;
    private const float SnapDistance = 0.1f;
    private const float VelocityResponse = 20;
    private const float StretchResistance = 0.55f;

    private int? _draggingPointer;
    private Vector2 _grabOffset;
    private Vector2? _lastPosition;

    /// <summary>Raised with <see cref="NormalizedPosition"/> in each frame in which the content has moved.</summary>
    public event Action<Vector2>? Scrolled;

    [Authored]
    public RectTransform? Content { get => field.IfAlive(); set; }

    [Authored]
    public bool Horizontal { get; set; } = true;

    [Authored]
    public bool Vertical { get; set; } = true;

    [Authored]
    public ScrollBounds Bounds { get; set; }

    /// <summary>Seconds in which an elastic view springs most of the way back.</summary>
    [Authored]
    public float SpringTime { get; set; } = 0.1f;

    /// <summary>The share of its speed that released content still has after a second; 0 stops it at once.</summary>
    [Authored]
    public float Glide { get; set; } = 0.135f;

    /// <summary>Units for each notch of the wheel.</summary>
    [Authored]
    public float WheelStep { get; set; } = 40;

    /// <summary>Of the content, in units a second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>From (0, 0), where the lower left of the content shows, to (1, 1), where the upper right does.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalPosition, VerticalPosition);
        set => (HorizontalPosition, VerticalPosition) = (value.x, value.y);
    }

    public float HorizontalPosition
    {
        get => GetNormalized(Axis.Horizontal);
        set => SetNormalized(Axis.Horizontal, value);
    }

    public float VerticalPosition
    {
        get => GetNormalized(Axis.Vertical);
        set => SetNormalized(Axis.Vertical, value);
    }

    private RectTransform Viewport => Content?.Parent as RectTransform ?? RectTransform;

    private Vector2 FreeAxes => new(Horizontal ? 1 : 0, Vertical ? 1 : 0);

    private Vector2 Position
    {
        get => Content?.localPosition ?? Vector3.Zero;
        set => Content?.AnchoredPosition += value - Position;
    }

    /// <summary>
    /// The positions at which the content covers the viewport. Content that is smaller has one, chosen by its pivot.
    /// </summary>
    private Rect Range
    {
        get
        {
            if (Content is not { } content)
                return Rect.Zero;

            var view = Viewport.Rect;
            var size = Vector2.Max(content.Rect.size * (Vector2)content.localScale, view.size);
            return new Rect(view.Max - size * (Vector2.One - content.Pivot), size - view.size);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (_draggingPointer is not null
            || eventData.Button != MouseButton.Left
            || !Viewport.TryScreenToLocal(eventData.PressPosition, eventData.PressCamera, out var grabbed))
        {
            return;
        }

        _draggingPointer = eventData.PointerId;
        _grabOffset = Position - grabbed;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (_draggingPointer != eventData.PointerId
            || !Viewport.TryScreenToLocal(eventData.Position, eventData.PressCamera, out var point))
        {
            return;
        }

        var wanted = Position + (point + _grabOffset - Position) * FreeAxes;
        var excess = ExcessAt(wanted);
        var view = Viewport.Rect.size;
        var stretch = Bounds == ScrollBounds.Elastic
            ? new Vector2(Stretch(excess.x, view.x), Stretch(excess.y, view.y))
            : default;
        Position = wanted - excess + stretch;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (_draggingPointer == eventData.PointerId)
            _draggingPointer = null;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        var notches = eventData.ScrollDelta;
        var movement = Vertical ? -notches : new Vector2(notches.y - notches.x, 0);
        var wanted = Position + movement * FreeAxes * WheelStep;
        Position = wanted - ExcessAt(wanted);
        Velocity = Vector2.Zero;
    }

    protected override void OnLateFrame()
    {
        var elapsed = Time.UnscaledDelta;
        if (Content is null || elapsed <= 0)
            return;

        // The first frame's layout has yet to give the content its size.
        if (_lastPosition is null)
            Layouts.Rebuild(Transform);

        var last = _lastPosition ?? Position;
        if (_draggingPointer is null)
            Coast(elapsed);
        else
            Velocity = Vector2.Lerp(Velocity, (Position - last) / elapsed, elapsed * VelocityResponse);

        _lastPosition = Position;
        if (Position != last)
            Scrolled.Raise(NormalizedPosition);
    }

    protected override void OnDisabled() => (_draggingPointer, _lastPosition, Velocity) = (null, null, Vector2.Zero);

    // Approaches the size of the view, however far the pointer goes.
    private static float Stretch(float excess, float viewSize) =>
        viewSize > 0 ? Math.Sign(excess) * viewSize * (1 - 1 / (Math.Abs(excess) * StretchResistance / viewSize + 1)) : 0;

    private Vector2 ExcessAt(Vector2 position) => Bounds == ScrollBounds.Unrestricted
        ? Vector2.Zero
        : (position - Vector2.Min(Vector2.Max(position, Range.Min), Range.Max)) * FreeAxes;

    private void Coast(float elapsed)
    {
        var velocity = Velocity * FreeAxes * MathF.Pow(Glide, elapsed);
        if (velocity.Magnitude < RestSpeed)
            velocity = Vector2.Zero;

        var position = Position + velocity * elapsed;
        var excess = ExcessAt(position);
        var springs = Bounds == ScrollBounds.Elastic && excess.Magnitude > SnapDistance;
        var kept = springs ? MathF.Exp(-elapsed / SpringTime) : 0;
        Velocity = velocity * new Vector2(excess.x == 0 ? 1 : kept, excess.y == 0 ? 1 : kept);
        position -= excess * (1 - kept);
        if (position != Position)
            Position = position;
    }

    private float GetNormalized(Axis axis) =>
        Range.size.Along(axis) is > 0 and var travel ? (Range.Max - Position).Along(axis) / travel : 0;

    private void SetNormalized(Axis axis, float value)
    {
        Layouts.RebuildChanged();
        Position = Position.With(axis, (Range.Max - Range.size * value).Along(axis));
        Velocity = Velocity.With(axis, 0);
    }
}

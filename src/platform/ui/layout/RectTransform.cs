namespace Lumwick.Platform.UI;

/// <summary>One of the two directions of a rectangle.</summary>
public enum Axis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A transform with a rectangle. The anchors are two points in the parent's rectangle, as fractions of it; the rectangle is as
/// large as the space between them plus the size delta, and turns and scales about its pivot.
/// </summary>
public sealed class RectTransform : Transform, IAfterLoad
{
    private const float DefaultSize = 100;

    [Authored] private Vector2 _anchorMin = Vector2.One / 2;
    [Authored] private Vector2 _anchorMax = Vector2.One / 2;
    [Authored] private Vector2 _pivot = Vector2.One / 2;
    [Authored] private Vector2 _anchoredPosition;
    [Authored] private Vector2 _sizeDelta = Vector2.One * DefaultSize;

    // While this is unknown, so is that of every descendant.
    private Rect? _rect;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Reshape(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Reshape(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Reshape(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Reshape(ref _sizeDelta, value);
    }

    /// <summary>
    /// Has the canvas keep the graphics on and beneath this rectangle in its own space and draw them with its pose, so that when
    /// only this rectangle moves, turns or scales, no mesh is put together again. They then batch apart from the graphics around
    /// them; content that moves as a whole, as a list's does when it scrolls, is worth it.
    /// </summary>
    internal bool OwnDrawingSpace
    {
        get;
        set
        {
            field = value;
            LayoutVersion++;
        }
    }

    /// <summary>
    /// Counts the changes that can move the rectangle within its parent or change how it is drawn: of its anchored position, of
    /// its rectangle or its parent's, and of <see cref="OwnDrawingSpace"/>.
    /// </summary>
    internal int LayoutVersion { get; private set; }

    /// <summary>The pivot's offset from the point that lies between the anchors as the pivot lies in the rectangle.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (!_anchoredPosition.Equals(value))
                LayoutVersion++;

            _anchoredPosition = value;
            Invalidate();
        }
    }

    /// <summary><see cref="AnchoredPosition"/> with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition.x, _anchoredPosition.y, base.localPosition.z);
        set
        {
            LayoutVersion++;
            base.localPosition = new Vector3(0, 0, value.z);
            AnchoredPosition = value;
        }
    }

    /// <summary>The lower left corner's offset from the lower anchor. Setting it leaves the opposite corner in place.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>The upper right corner's offset from the upper anchor. Setting it leaves the opposite corner in place.</summary>
    public Vector2 OffsetMax
    {
        get => OffsetMin + _sizeDelta;
        set => SetOffsets(OffsetMin, value);
    }

    /// <summary>The rectangle in local space, whose origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            if (_rect is { } known)
                return known;

            var size = AnchorSpan + _sizeDelta;
            return (_rect = new Rect(-size * _pivot, size)).Value;
        }
    }

    public override Vector3 localPosition
    {
        get => AnchoredPosition3D + (Vector3)AnchorPoint;
        set => AnchoredPosition3D = value - (Vector3)AnchorPoint;
    }

    private Rect ParentRect => (Parent as RectTransform)?.Rect ?? Rect.Zero;

    private Vector2 AnchorSpan => ParentRect.size * (_anchorMax - _anchorMin);

    private Vector2 AnchorPoint => ParentRect.position + ParentRect.size * _anchorMin + AnchorSpan * _pivot;

    /// <summary>Creates a node with a rectangle in the middle of <paramref name="parent"/>, on the parent's layer.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var created = new SceneNode(name, parent) { Layer = parent?.Node.Layer ?? 0 }.AddComponent<RectTransform>();
        created.AnchoredPosition = Vector2.Zero;
        return created;
    }

    /// <summary>Makes the rectangle follow the parent's, <paramref name="margin"/> inside it.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(Vector2.One * margin, Vector2.One * -margin);
        return this;
    }

    /// <summary>Gives the rectangle a width or a height, whatever its anchors.</summary>
    public void SetSize(Axis axis, float size) => SizeDelta = _sizeDelta.With(axis, size - AnchorSpan.Along(axis));

    /// <summary>Writes the four corners: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var rect = Rect;
        corners[0] = TransformPoint(rect.Min);
        corners[1] = TransformPoint(new Vector3(rect.XMin, rect.YMax));
        corners[2] = TransformPoint(rect.Max);
        corners[3] = TransformPoint(new Vector3(rect.XMax, rect.YMin));
    }

    void IAfterLoad.OnAfterLoad() => ForgetRect();

    protected override void OnReparented() => ForgetRect();

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + _sizeDelta * _pivot;
    }

    private void Reshape(ref Vector2 setting, Vector2 value)
    {
        if (setting.Equals(value))
            return;

        setting = value;
        ForgetRect();
    }

    private void ForgetRect()
    {
        LayoutVersion++;
        Invalidate();
        if (_rect is null)
            return;

        _rect = null;
        foreach (var child in Children)
            (child as RectTransform)?.ForgetRect();
    }
}

internal static class AxisExtensions
{
    public static float Along(this Vector2 vector, Axis axis) => axis == Axis.Horizontal ? vector.x : vector.y;

    public static Vector2 With(this Vector2 vector, Axis axis, float value) =>
        axis == Axis.Horizontal ? vector with { x = value } : vector with { y = value };
}

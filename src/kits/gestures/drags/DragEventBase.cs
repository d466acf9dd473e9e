using System.Collections;
using App.Main;
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// What every drag recogniser shares: it belongs to the first pointer that presses its node until that pointer is released,
/// moves the node with it, tells of the moments through callbacks that receive the recogniser, and keeps the node within its
/// limits. A release that never arrives is found by a watch over the touches and mouse buttons.
/// </summary>
public abstract class DragEventBase<T> : SceneBehaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
    where T : DragEventBase<T>
{
    /// <summary>The pointer id that stands for no pointer; real ids stay below it.</summary>
    public const int DefaultId = 100;

    private const string MissingBox = "物体未挂“BoxCollider”组件！！！";
    private const int Adapter16x9Width = 1366;
    private const int OtherReferenceWidth = 1024;
    private const int ReferenceHeight = 768;
    private const float WideAspect = 1.5f;
    private const float WideBannerShare = 0.25f;
    private const float NarrowBannerShare = 1 / 5f;

    private readonly Vector3[] _corners = new Vector3[8];
    private LimitType _limitType;
    private ScreenMargins _margins;
    private float _bannerLimitAreaScale = 1;
    private bool _dragLimit;
    private bool _alwaysRefresh;
    private Routine? _routine;

    public PointerEventData? PointerEvent { get; set; }

    /// <summary>A press of the owning pointer is held.</summary>
    public bool IsDowned { get; set; }

    public int CurrentPointerId { get; set; } = DefaultId;

    /// <summary>Whether the node follows the pointer.</summary>
    public bool IsUpdatePosition { get; set; } = true;

    public Action<T>? DownAction { get; set; }

    /// <summary>A release without a drag; when set, it is called instead of <see cref="DragEndAction"/>.</summary>
    public Action<T>? ClickAction { get; set; }

    public Action<T>? BeginDragAction { get; set; }

    public Action<T>? DragAction { get; set; }

    public Action<T>? DragEndAction { get; set; }

    /// <summary>Called at the press, before the grab offset is taken.</summary>
    public Action<T>? OffsetAction { get; set; }

    /// <summary>A fixed screen offset of the pointer, in pixels, used with <see cref="IsOffset"/>.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The node's position less the pointer's, in the world, taken at the press.</summary>
    public Vector3 InitOffset { get; set; }

    public bool IsOffset { get; set; }

    public LimitShaft LimitShaft { get; set; }

    /// <summary>The camera that projects positions to the screen for the limits.</summary>
    public Camera? AreaLimitCamera { get; set; }

    public BoxCollider? AreaLimitBoxCollider { get; set; }

    public bool UpdatePositionState => IsUpdatePosition;

    public Camera? Camera => AreaLimitCamera;

    /// <summary>The eight world corners of a box: the bottom four, then the top four, each from (−x, +z) round.</summary>
    public static Vector3[] GetBoxPoints(BoxCollider box)
    {
        var corners = new Vector3[8];
        ScreenMargins.WriteBoxPoints(box, corners);
        return corners;
    }

    public T OnDown(Action<T>? callback) => Chain(() => DownAction = callback);

    public T OnClick(Action<T>? callback) => Chain(() => ClickAction = callback);

    public T OnBeginDrag(Action<T>? callback) => Chain(() => BeginDragAction = callback);

    public T OnDrag(Action<T>? callback) => Chain(() => DragAction = callback);

    public T OnDragEnd(Action<T>? callback) => Chain(() => DragEndAction = callback);

    public T OnOffset(Action<T>? callback) => Chain(() => OffsetAction = callback);

    public T SetUpdatePositionState(bool state) => Chain(() => IsUpdatePosition = state);

    public T SetOffset(Vector2 offset) => Chain(() => (Offset, IsOffset) = (offset, true));

    public T SetLimitShaft(LimitShaft shaft) => Chain(() => LimitShaft = shaft);

    /// <summary>
    /// Whether the margins of a box are taken again at every move, and not only when the screen's size changes.
    /// </summary>
    public T SetAreaRefresh(bool refresh) => Chain(() => _alwaysRefresh = refresh);

    /// <summary>
    /// Keeps the node's screen position within margins given in pixels of the reference screen of the adapter type.
    /// </summary>
    public T SetPositionLimit(int left, int right, int up, int down, ScreenAdapterType type)
    {
        var referenceWidth = type == ScreenAdapterType.Adapter16x9 ? Adapter16x9Width : OtherReferenceWidth;
        var (width, height) = (Screen.Width, Screen.Height);
        (_margins.Left, _margins.Right) = (left * width / referenceWidth, right * width / referenceWidth);
        (_margins.Up, _margins.Down) = (up * height / ReferenceHeight, down * height / ReferenceHeight);
        _limitType = LimitType.Screen;
        return (T)this;
    }

    /// <summary>Keeps the node's screen position within the box's projection on the screen.</summary>
    public T SetAreaLimit(BoxCollider? box)
    {
        AreaLimitBoxCollider = box;
        _limitType = LimitType.Area;
        return (T)this;
    }

    public T SetAreaLimit(SceneNode node)
    {
        if (node.GetComponent<BoxCollider>() is { } box)
            return SetAreaLimit(box);

        EngineLog.Error(MissingBox, this);
        return (T)this;
    }

    public T SetAreaLimit(Transform transform) => SetAreaLimit(transform.Node);

    /// <summary>
    /// Keeps the node below a band along the top of the screen, as tall as a share of the screen times the scale.
    /// </summary>
    public void SetBannerLimitAreaScale(float scale)
    {
        _dragLimit = true;
        if (_limitType == LimitType.Null)
            _limitType = LimitType.Screen;

        _bannerLimitAreaScale = scale;
    }

    public virtual Vector3 WorldPointToScreen(Vector3 worldPoint) => Vector3.Zero;

    public virtual Vector3 ScreenPointToWorld(Vector3 screenPoint) => Vector3.Zero;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData is null || !Owns(eventData, take: true))
            return;

        OffsetAction?.Invoke((T)this);
        if (!IsOffset)
            GrabOffset(eventData);

        IsDowned = true;
        Move(eventData);
        DownAction?.Invoke((T)this);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!Owns(eventData, take: false))
            return;

        Move(eventData);
        BeginDragAction?.Invoke((T)this);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!Owns(eventData, take: false))
            return;

        Move(eventData);
        DragAction?.Invoke((T)this);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!Owns(eventData, take: false))
            return;

        if (!eventData.Dragging && ClickAction is not null)
        {
            (IsDowned, CurrentPointerId) = (false, DefaultId);
            ClickAction((T)this);
            return;
        }

        Up();
    }

    /// <summary>Ends the press: frees the pointer and tells of the drag's end.</summary>
    public virtual void Up()
    {
        (IsDowned, CurrentPointerId) = (false, DefaultId);
        DragEndAction?.Invoke((T)this);
    }

    public void CancelEvent() => Up();

    public void LimitPosition()
    {
        switch (_limitType)
        {
            case LimitType.Area:
                AreaLimit();
                break;
            case LimitType.Screen:
                ScreenLimit();
                break;
        }
    }

    /// <summary>Pulls the node back within <paramref name="radius"/> of <paramref name="centre"/>.</summary>
    public void CircleLimit(Vector3 centre, float radius)
    {
        var offset = Transform.position - centre;
        var distance = offset.Magnitude;
        if (distance > radius)
            Transform.position = centre + offset * MathF.Min(1, radius / distance);
    }

    /// <summary>Takes <see cref="InitOffset"/> for a press at the record's position.</summary>
    protected abstract void GrabOffset(PointerEventData eventData);

    /// <summary>Moves the node to where the record's pointer is, within the lock and the limits.</summary>
    protected abstract void Move(PointerEventData eventData);

    protected override void OnEnabled()
    {
        _routine?.Stop();
        _routine = StartRoutine(WatchForLostRelease());
    }

    protected override void OnDisabled()
    {
        _routine?.Stop();
        _routine = null;
    }

    protected override void OnPause(bool paused)
    {
        if (!paused && IsDowned && PointerEvent is { } last)
            OnPointerUp(last);
    }

    /// <summary>Whether the record's pointer owns the recogniser; a press of a free one takes it.</summary>
    private bool Owns(PointerEventData eventData, bool take)
    {
        if (take && CurrentPointerId == DefaultId)
            CurrentPointerId = eventData.PointerId;

        return eventData.PointerId == CurrentPointerId;
    }

    private T Chain(Action set)
    {
        set();
        return (T)this;
    }

    private void ScreenLimit()
    {
        var point = _margins.Clamp(WorldPointToScreen(Transform.position));
        if (_dragLimit)
        {
            var (width, height) = (Screen.Width, Screen.Height);
            var share = (float)width / height > WideAspect ? height * WideBannerShare : height * NarrowBannerShare;
            var band = _bannerLimitAreaScale * share;
            if (point.y > height - band)
                point.y = height - band;
        }

        Transform.position = ScreenPointToWorld(point);
    }

    private void AreaLimit()
    {
        if (_margins.IsStale(_alwaysRefresh))
        {
            if (!AreaLimitBoxCollider.IsAlive() || !AreaLimitCamera.IsAlive())
                return;

            _margins.Measure(AreaLimitBoxCollider, AreaLimitCamera, _corners);
        }

        ScreenLimit();
    }

    private IEnumerator WatchForLostRelease()
    {
        while (true)
        {
            if (IsDowned && CurrentPointerId != DefaultId && Enabled && !AnyPointerHeld())
                Up();

            yield return null;
        }
    }

    private static bool AnyPointerHeld()
    {
        // By index: walking the list through its interface would box an enumerator every frame.
        var touches = Input.Touches;
        for (var index = 0; index < touches.Count; index++)
        {
            if (!touches[index].IsOver)
                return true;
        }

        return Input.IsHeld(MouseButton.Left) || Input.IsHeld(MouseButton.Right) || Input.IsHeld(MouseButton.Middle);
    }
}

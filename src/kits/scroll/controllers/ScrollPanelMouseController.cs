/*
 * Turns pointer drags into scroll moves for one panel. A drag that starts along the scroll axis
 * takes control from the panel's ScrollManager, and later drag, frame and release events do
 * nothing unless this controller is still in charge. Each drag event moves the content and leaves
 * its step in _lastVal, which OnFrame feeds to the buffer once a frame. On release the buffered
 * mean sets the strength and direction of a glide. SetScroll must run first, as without a panel
 * the drags are ignored.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>Lets the pointer drag a panel's content along its axis, resisting past the ends, and flings it on release.</summary>
public sealed class ScrollPanelMouseController : SceneBehaviour,
    IScrollController, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const int FlingSamples = 3;
    private const float FlingScale = 4;

    private Vector3 ptOld;

    private readonly ScrollValBuffer _buffer = new(FlingSamples);
    private ScrollPanel? _scrollPanel;
    private ScrollPanelGlideController? _glider;
    private float _lastVal;
    private Vector2 _mouseDownPos;
    private Camera? _cam;

    public int Priority => 0;

    public void SetScroll(ScrollPanel scroll)
    {
        _scrollPanel = scroll;
        scroll.HardLimitScrollRange = false;
        _buffer.Clear();
        _glider = scroll.GetComponent<ScrollPanelGlideController>();
        // Stays null for an overlay canvas or when no canvas is found above the panel; Project
        // hands it on as it is.
        _cam = scroll.Node.GetComponentAbove<Canvas>(includeInactive: true)?.Root is { Mode: not CanvasMode.Overlay } canvas
            ? canvas.WorldCamera
            : null;
    }

    public void OnPointerDown(PointerEventData eventData) => _mouseDownPos = eventData.Position;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_scrollPanel is not { } panel)
            return;

        if (panel.HardLimitScrollRange)
        {
            Log.Error("please turn ScrollPanel.HardLimitScrollRange to false!");
            return;
        }

        var moved = eventData.Position - _mouseDownPos;
        var (dx, dy) = (MathF.Abs(moved.x), MathF.Abs(moved.y));
        // An exact diagonal is not along the axis, so it stays with ScrollPanelItemSelectorDrag,
        // which accepts equal distances.
        var along = panel.ScrollModeValue == ScrollPanel.ScrollMode.Horizontal ? dx > dy : dx < dy;
        if (!along || !panel.ScrollManager.TryTakeControll(this))
            return;

        // Samples of an earlier drag would otherwise count towards this one's fling.
        _buffer.Clear();
        ptOld = Project(panel, eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_scrollPanel is not { } panel || !panel.ScrollManager.IsInCharge(this))
            return;

        var p = Project(panel, eventData.Position);
        var m = panel.ConvertWorld2UIValue(Along(panel, p - ptOld));
        var v = panel.GetScrollValue(ScrollPanel.CoordType.UI);
        var (min, max) = (panel.GetMinScrollVal(false), panel.GetMaxScrollVal(false));
        if (panel.IsInfiniteScroll)
        {
            panel.SetScrollValue(this, v + m, ScrollPanel.CoordType.UI);
        }
        else if (panel.Elastic)
        {
            var r = panel.ElasticRange * panel.ViewportSize;
            // Resistance grows with the square root of the overshoot and only against outward
            // moves: a quarter of r past the end gives f = 0.5 and halves the step, and a full r
            // gives 1 and stops it.
            var f = m < 0 && v <= min ? MathF.Abs(MathF.Pow((v - min) / -r, 0.5f))
                : m > 0 && v >= max ? MathF.Abs(MathF.Pow((v - max) / r, 0.5f))
                : 0;
            if (f > 0)
                m *= 1 - f;

            // The movement is limited, not the resulting position; the factor above keeps the content within the margin.
            m = Math.Clamp(m, min - r, max + r);
            panel.MoveScrollValue(this, m, ScrollPanel.CoordType.UI);
        }
        else
        {
            panel.SetScrollValue(this, Math.Clamp(v + m, min, max), ScrollPanel.CoordType.UI);
        }

        _lastVal = m;
        ptOld = p;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_scrollPanel is not { } panel || !panel.ScrollManager.IsInCharge(this))
            return;

        // Control is released before the fling because the glide has to take it for itself.
        panel.ScrollManager.EndControll(this);
        if (_glider is null)
            return;

        _buffer.SetVal(Along(panel, Project(panel, eventData.Position) - ptOld));
        // With a viewport of 1000, a mean of 50 gives an intensity of 0.2, and 250 or more gives
        // the full 1.
        var s = Math.Clamp(_buffer.GetVal() * FlingScale / panel.ViewportSize, -1, 1);
        _glider.Glide(MathF.Abs(s), s > 0 ? 1 : -1);
    }

    protected override void OnFrame()
    {
        if (_scrollPanel is not { } panel || !panel.ScrollManager.IsInCharge(this))
            return;

        _buffer.SetVal(_lastVal);
        // A frame without a drag event then samples 0, so holding the pointer still before release
        // weakens the fling.
        _lastVal = 0;
    }

    private static float Along(ScrollPanel panel, Vector3 v) =>
        panel.ScrollModeValue == ScrollPanel.ScrollMode.Horizontal ? v.x : v.y;

    /// <summary>The pointer's point on the plane of the panel's rectangle, as the canvas's camera sees it.</summary>
    private Vector3 Project(ScrollPanel panel, Vector2 screenPoint) =>
        panel.Transform is RectTransform rect && rect.TryScreenToWorld(screenPoint, _cam, out var world)
            ? world
            : new Vector3(screenPoint.x, screenPoint.y, 0);
}

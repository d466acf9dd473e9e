namespace Lumwick.Orvu.Kits;

/// <summary>Turns a panel's pages and plays a show-off, through the glide controller on the panel's node.</summary>
public sealed class ScrollPanelPageFlipController : SceneBehaviour, IScrollController
{
    [Authored] private float turnDuration = 1;

    /// <summary>Items a page; below 1, a viewport's worth.</summary>
    [Authored] private int customPageSize;

    // As close to an end as the elastic return leaves the content.
    private const float AtEnd = 0.01f;

    private ScrollPanel? _scrollPanel;
    private ScrollPanelGlideController? _glider;

    public int Priority => 50;

    /// <summary>Seconds, not below 0; one that is not finite counts as 0.</summary>
    public float TurnDuration { get => turnDuration; set => turnDuration = MathF.Max(0, Scalar.FiniteOrZero(value)); }

    public int CustomPageSize { get => customPageSize; set => customPageSize = value; }

    public void SetScroll(ScrollPanel scroll)
    {
        _scrollPanel = scroll;
        _glider = scroll.GetComponent<ScrollPanelGlideController>();
    }

    public void Move(int direction)
    {
        if (_scrollPanel is not { } panel)
            return;

        var pageSize = customPageSize >= 1 ? customPageSize : MathF.Floor(panel.ViewportSize / panel.ItemSize);
        Move(direction, pageSize, turnDuration);
    }

    /// <summary>
    /// Glides a page in the direction's sign; the glide takes the turn duration whatever <paramref name="duration"/> says.
    /// </summary>
    public void Move(int direction, float pageSize, float duration)
    {
        if (direction == 0 || _scrollPanel is not { } panel)
            return;

        _glider?.Glide(ScrollPanel.CoordType.UI, Math.Sign(direction) * panel.ItemSize * pageSize, turnDuration);
    }

    /// <summary>
    /// Shows the far end (the near one when already there), stays, and glides back; an infinite panel runs one whole cycle.
    /// </summary>
    public void ShowOff(float showDuration, float stayDuration, float backDuration, bool inverseDirection)
    {
        if (_scrollPanel is not { } panel)
            return;

        if (panel.IsInfiniteScroll)
        {
            Move(inverseDirection ? -1 : 1, panel.DataLength, showDuration);
            return;
        }

        var start = panel.CurrentScrollVal;
        var target = inverseDirection ? panel.MinScrollVal : panel.MaxScrollVal;
        if (MathF.Abs(start - target) <= AtEnd)
            target = inverseDirection ? panel.MaxScrollVal : panel.MinScrollVal;

        _glider?.GlideTo(ScrollPanel.CoordType.UI, target, showDuration, false);
        TimerSystem.Timeout(this, showDuration + stayDuration, () => _glider?.GlideTo(ScrollPanel.CoordType.UI, start,
            backDuration, false));
    }

    public void ShowOffDefault() => ShowOff(0.5f, 0.5f, 1, false);
}

using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>Eases a panel's content to a target: after a fling, for a page turn or a show-off. A press pauses it.</summary>
public sealed class ScrollPanelGlideController : SceneBehaviour, IScrollController, IPointerDownHandler, IPointerUpHandler
{
    [Authored] private float glideSensitivity = 1;

    private const float ShortestFling = 1;
    private const float LongestFling = 3;

    private ScrollPanel? _scrollPanel;
    private ScrollPanelElasticBackController? _backCtrl;
    private float _startVal;
    private float _endVal;
    private float _displacementTimeLeft;
    private float _displacementTime;
    private float _lastVal;
    private bool _pause;

    public int Priority => 100;

    /// <summary>Not below 0; one that is not finite counts as 0.</summary>
    public float GlideSensitivity
    {
        get => glideSensitivity;
        set => glideSensitivity = MathF.Max(0, Scalar.FiniteOrZero(value));
    }

    /// <summary>The value the glide is heading for.</summary>
    public float EndValue => _endVal;

    public void SetScroll(ScrollPanel scroll)
    {
        _scrollPanel = scroll;
        _backCtrl = scroll.GetComponent<ScrollPanelElasticBackController>();
    }

    /// <summary>A fling: the stronger the intensity (0 to 1), the farther and longer the glide.</summary>
    public void Glide(float intensity, int direction, bool? doSnap = null)
    {
        if (_scrollPanel is not { } panel || (intensity <= 0 && !panel.DoSnapPosition))
            return;

        var distance = 2 * MathF.Pow(Scalar.Clamp01(intensity), 0.6f) * glideSensitivity
            * (panel.ViewportSize / panel.ItemSize / 1.5f) * panel.ItemSize;
        var time = Math.Clamp(MathF.Pow(distance / 200, 2f / 3), ShortestFling, LongestFling);
        GlideTo(ScrollPanel.CoordType.UI, panel.GetScrollValue(ScrollPanel.CoordType.UI) + distance * direction, time, doSnap);
    }

    /// <summary>Glides by a length from where the content is.</summary>
    public void Glide(ScrollPanel.CoordType coordType, float val, float time, bool? doSnap = null)
    {
        if (_scrollPanel is { } panel)
            GlideTo(coordType, panel.GetScrollValue(coordType) + val, time, doSnap);
    }

    /// <summary>
    /// Glides to a value; unset <paramref name="doSnap"/> leaves snapping to the panel. A time of 0 or less, or one that is not
    /// finite, jumps there. A value that is not finite, as a stored sensitivity that is not can give a fling, is no place to
    /// go to: nothing happens.
    /// </summary>
    public void GlideTo(ScrollPanel.CoordType coordType, float val, float time, bool? doSnap = null)
    {
        if (_scrollPanel is not { } panel)
            return;

        var endVal = coordType == ScrollPanel.CoordType.World ? panel.ConvertWorld2UIValue(val) : val;
        if (doSnap ?? panel.DoSnapPosition)
            endVal = panel.GetSnappedUIValue(endVal);

        if (!float.IsFinite(endVal) || !panel.ScrollManager.TryTakeControll(this))
            return;

        _startVal = panel.GetScrollValue(ScrollPanel.CoordType.UI);
        _endVal = endVal;

        _displacementTimeLeft = _displacementTime = Scalar.FiniteOrZero(time);
        _lastVal = _startVal;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_scrollPanel is { } panel && panel.ScrollManager.IsInCharge(this))
            _pause = true;
    }

    public void OnPointerUp(PointerEventData eventData) => _pause = false;

    protected override void OnFrame()
    {
        if (_pause || _scrollPanel is not { } panel || !panel.ScrollManager.IsInCharge(this))
            return;

        if (_displacementTime <= 0)
        {
            // A glide without time lands on its target at once.
            panel.SetScrollValue(this, _endVal, ScrollPanel.CoordType.UI);
            (_lastVal, _displacementTime) = (_endVal, 1);
            Finish(panel);
            return;
        }

        if (_displacementTimeLeft <= 0)
        {
            panel.ScrollManager.EndControll(this);
            return;
        }

        _displacementTimeLeft = MathF.Max(0, _displacementTimeLeft - Time.Delta);
        var v = panel.GetScrollValue(ScrollPanel.CoordType.UI);
        var (lo, hi) = (panel.GetMinScrollVal(true), panel.GetMaxScrollVal(true));
        var finite = !panel.IsInfiniteScroll;
        if (finite && ((v <= lo && lo >= _endVal) || (v >= hi && hi <= _endVal)))
        {
            Finish(panel);
            return;
        }

        var t = 1 - _displacementTimeLeft / _displacementTime;
        var x = _startVal + (_endVal - _startVal) * (1 - MathF.Pow(1 - t, 4));
        if (finite)
        {
            x = Math.Clamp(x, lo, hi);
            if (_backCtrl?.GetBackDelta() is { } back && back != 0 && MathF.Abs(x - _lastVal) < MathF.Abs(back))
            {
                Finish(panel);
                return;
            }
        }

        panel.SetScrollValue(this, x, ScrollPanel.CoordType.UI);
        _lastVal = x;
    }

    private void Finish(ScrollPanel panel)
    {
        _displacementTimeLeft = 0;
        panel.ScrollManager.EndControll(this);
    }
}

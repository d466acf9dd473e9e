namespace Lumwick.Orvu.Kits;

/// <summary>Pulls content that lies past an end of a finite elastic panel back in, shrinking the overshoot each frame.</summary>
public sealed class ScrollPanelElasticBackController : SceneBehaviour, IScrollController
{
    private const float Slack = 0.01f;

    [Authored] private float _backFactor = 0.8f;
    private ScrollPanel? _scrollPanel;

    public int Priority => 1000;

    /// <summary>The share of the overshoot left after each frame, within 0 to 1; one that is not finite counts as 0.</summary>
    public float BackFactor { get => _backFactor; set => _backFactor = Share(value); }

    public void SetScroll(ScrollPanel scroll) => _scrollPanel = scroll;

    /// <summary>The move that this frame's return makes; 0 while the content lies within 0.01 of its range.</summary>
    public float GetBackDelta()
    {
        if (_scrollPanel is not { } panel)
            return 0;

        var v = panel.GetScrollValue(ScrollPanel.CoordType.UI);
        float target;
        if (v < panel.GetMinScrollVal(false) - Slack)
            target = panel.GetMinScrollVal(false);
        else if (v > panel.GetMaxScrollVal(false) + Slack)
            target = panel.GetMaxScrollVal(false);
        else
            return 0;

        // A share stored in a scene has not passed the setter: one above 1 would push the content off without end.
        return target + (v - target) * Share(_backFactor) - v;
    }

    private static float Share(float value) => Scalar.Clamp01(Scalar.FiniteOrZero(value));

    protected override void OnFrame()
    {
        if (_scrollPanel is not { Elastic: true, IsInfiniteScroll: false } panel)
            return;

        var delta = GetBackDelta();
        var manager = panel.ScrollManager;
        if (delta != 0)
        {
            if (manager.TryTakeControll(this))
                panel.MoveScrollValue(this, delta, ScrollPanel.CoordType.UI);
        }
        else if (manager.IsInCharge(this))
        {
            manager.EndControll(this);
        }
    }
}

using System.Collections;
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// The tutorial spotlight: a full-screen shade whose hole closes in on a screen point, waits there for the set number of
/// presses, then opens wide again and removes the overlay. Its tweens run on unscaled time.
/// </summary>
public sealed class GuideMask : SceneBehaviour
{
    public const string TemplatePath = "Guide/GuideMask";

    /// <summary>The spotlight's scale when it is wide open.</summary>
    public const float MASK_AREA_MAX = 40;

    private static GuideMask? _ins;

    private Transform _guideArea = null!;
    private Transform _clickArea = null!;
    private Action? _focusComplete;
    private Action? _clickComplete;
    private Action? _spreadComplete;
    private int _times = 1;
    private float _guidAreaScale = 3.5f;
    private float _clickAreaScale = 3.5f;
    private float _focusDuration = 0.35f;
    private float _spreadDuration = 0.35f;

    static GuideMask() => Engine.Stopped += () => _ins = null;

    /// <summary>The overlay, made from its built-in template when there is none.</summary>
    public static GuideMask Ins
    {
        get
        {
            if (_ins.IsAlive())
                return _ins;

            var template = BuiltInResources.Load<SceneNode>(TemplatePath)
                ?? throw new InvalidOperationException($"There is no built-in resource \"{TemplatePath}\".");
            return _ins = template.Instantiate().GetComponent<GuideMask>()
                ?? throw new InvalidOperationException($"The template \"{TemplatePath}\" carries no {nameof(GuideMask)}.");
        }
    }

    /// <summary>Presses still needed before the spotlight opens.</summary>
    public int Times => _times;

    public GuideMask SetGuideAreaScale(float scale) => Chain(() => _guidAreaScale = scale);

    public GuideMask SetClickAreaScale(float scale) => Chain(() => _clickAreaScale = scale);

    public GuideMask SetTimes(int times) => Chain(() => _times = times);

    public GuideMask SetFocusDuration(float duration) => Chain(() => _focusDuration = duration);

    public GuideMask SetSpreadDuration(float duration) => Chain(() => _spreadDuration = duration);

    public GuideMask OnFocusComplete(Action? callback) => Chain(() => _focusComplete = callback);

    public GuideMask OnSpreadComplete(Action? callback) => Chain(() => _spreadComplete = callback);

    /// <summary>
    /// Closes the spotlight in on a screen point; <paramref name="clickComplete"/> is told of the last required press.
    /// </summary>
    public GuideMask Focus(Vector2 screenPosition, Action? clickComplete = null)
    {
        _guideArea = Transform.Find("GuideArea") ?? throw new InvalidOperationException($"{Node.Path} has no child GuideArea.");
        _clickArea = Transform.Find("ClickArea") ?? throw new InvalidOperationException($"{Node.Path} has no child ClickArea.");
        _guideArea.localScale = Vector3.One * MASK_AREA_MAX;
        _clickArea.Node.SetActive(false);
        StartRoutine(Focusing(screenPosition, clickComplete));
        return this;
    }

    protected override void OnDestroyed()
    {
        if (_ins == this)
            _ins = null;
    }

    private IEnumerator Focusing(Vector2 screenPosition, Action? clickComplete)
    {
        yield return Wait.EndOfFrame;

        // An overlay's world units are its pixels.
        var snapped = Canvas.SnapToPixel(screenPosition);
        _guideArea.position = new Vector3(snapped.x, snapped.y, 0);
        _clickComplete = clickComplete;
        _clickArea.position = _guideArea.position;
        _clickArea.localScale = Vector3.One * _clickAreaScale;
        _clickArea.Node.OnDown(Down);
        Scale(_guidAreaScale, _focusDuration).OnComplete(() =>
        {
            _focusComplete?.Invoke();
            _clickArea.Node.SetActive(true);
        });
    }

    private void Down()
    {
        if (_times < 1)
            return;

        if (--_times > 0)
            return;

        _clickComplete?.Invoke();
        Spread();
    }

    private void Spread()
    {
        _clickArea.Node.SetActive(false);
        Scale(MASK_AREA_MAX, _spreadDuration).OnComplete(() =>
        {
            // The overlay is let go before anyone is told, so that a spotlight started from the callback is a fresh one.
            if (_ins == this)
                _ins = null;

            Node.Destroy();
            _spreadComplete?.Invoke();
        });
    }

    private Tweener Scale(float scale, float duration) =>
        _guideArea.TweenScale(Vector3.One * scale, duration).WithUnscaledTime().WithOwner(Node);

    private GuideMask Chain(Action set)
    {
        set();
        return this;
    }
}

using Lumwick.Platform.UI;

namespace Perlan.Test;

/// <summary>An on-screen joystick: a pad anchored at the lower left and a knob that follows the finger that pressed it.</summary>
public sealed class JoyStrick : SceneBehaviour
{
    /// <summary>Positions are measured on a screen of this many units across.</summary>
    private const float ReferenceWidth = 1920;

    [Authored] public RectTransform? rect;
    [Authored] public RectTransform? button;
    [Authored] public float maxRadius = 100;
    [Authored] public float backSpeed = 300;

    public Vector2 direction;
    public PointerEventData? eventData;
    public EventSystem? eventSystem;
    public List<RaycastResult> raycastResults = [];
    public Touch curTouch = HeldTouch.Released;

    private Func<Touch, bool>? _hitsPad;

    /// <summary>The unit direction from the pad's centre to the finger.</summary>
    public Vector2 Direction => direction;

    /// <summary>The finger that is held, or -1.</summary>
    public int TouchID => curTouch.FingerId;

    protected override void OnCreated()
    {
        if (rect is not null)
        {
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        }

        if (button is not null)
        {
            button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0.5f);
            button.AnchoredPosition = Vector2.Zero;
        }

        curTouch = HeldTouch.Released;
    }

    protected override void OnFrame()
    {
        curTouch = curTouch.FingerId == HeldTouch.None ? HeldTouch.Capture(_hitsPad ??= HitsPad) : HeldTouch.Follow(curTouch);
        if (curTouch.FingerId == HeldTouch.None)
        {
            if (button is not null)
            {
                button.AnchoredPosition = Vector2.MoveTowards(button.AnchoredPosition, Vector2.Zero, backSpeed * Time.Delta);
            }

            return;
        }

        var offset = curTouch.Position * (ReferenceWidth / Screen.Width) - (rect?.AnchoredPosition ?? Vector2.Zero);
        var length = offset.Magnitude;
        direction = offset / (length + 0.000001f);
        if (button is not null)
        {
            button.AnchoredPosition = direction * MathF.Min(maxRadius, length);
        }
    }

    /// <summary>Whether the joystick takes this touch when it comes to it in this frame.</summary>
    internal bool WouldCapture(Touch touch) =>
        IsActiveAndEnabled && curTouch.FingerId == HeldTouch.None && touch.Phase == TouchPhase.Began && HitsPad(touch);

    private bool HitsPad(Touch touch)
    {
        eventSystem ??= EventSystem.Current;
        if (eventSystem is null)
        {
            return false;
        }

        eventData ??= new PointerEventData(eventSystem);
        eventData.Position = touch.Position;
        raycastResults.Clear();
        eventSystem.RaycastAll(eventData, raycastResults);
        return raycastResults.Exists(hit => hit.Node == Node);
    }
}

namespace Lumwick.Platform.UI;

/// <summary>How a control shows its state.</summary>
public enum Transition
{
    None,
    ColorTint,
}

/// <summary>
/// The base of the controls: it takes the selection when pressed, can be disabled, and tints a graphic by its state.
/// </summary>
public class Selectable : UIBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler
{
    private int _pointersOver;
    private int _pointersDown;

    [Authored]
    public bool Interactable { get; set; } = true;

    [Authored]
    public Transition Transition { get; set => Change(ref field, value); } = Transition.ColorTint;

    /// <summary>The graphic to tint; without one, the graphic on this node.</summary>
    [Authored]
    public Graphic? TargetGraphic { get; set; }

    [Authored]
    public Color HoverTint { get; set; } = new(0.96f, 0.96f, 0.96f);

    [Authored]
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    [Authored]
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether the control is enabled and interactable, and no canvas group above has locked it.</summary>
    public bool IsUsable
    {
        get
        {
            for (var node = Node; node is not null; node = node.Parent)
            {
                if (node.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false })
                    return false;
            }

            return Interactable && IsActiveAndEnabled;
        }
    }

    private Color StateTint => (IsUsable, _pointersDown, _pointersOver) switch
    {
        (false, _, _) => DisabledTint,
        (_, > 0, _) => PressedTint,
        (_, _, > 0) => HoverTint,
        _ => Color.White,
    };

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointersOver++;

    public virtual void OnPointerExit(PointerEventData eventData) => _pointersOver = Math.Max(_pointersOver - 1, 0);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pointersDown++;
        if (Accepts(eventData))
            eventData.EventSystem?.Select(Node, eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pointersDown = Math.Max(_pointersDown - 1, 0);

    public virtual void OnSelect(BaseEventData eventData)
    {
    }

    /// <summary>True for a finger or the left button, while the control is usable.</summary>
    protected bool Accepts(PointerEventData eventData) => eventData.Button == MouseButton.Left && IsUsable;

    protected override void OnLateFrame()
    {
        if (Transition == Transition.ColorTint)
            ApplyTint(StateTint);
    }

    protected override void OnDisabled()
    {
        (_pointersOver, _pointersDown) = (0, 0);
        ApplyTint(Color.White);
    }

    protected override void OnSettingChanged() => ApplyTint(Color.White);

    private void ApplyTint(Color tint) => (TargetGraphic.IfAlive() ?? GetComponent<Graphic>())?.Tint = tint;
}

/*
 * Turns presses, drags and directional moves into a number within a range, and mirrors it in the
 * anchors of two optional parts. Input ends in the Value setter, which stores through
 * SetWithoutNotify and then raises the event. OnSettingChanged places the parts from the limited
 * value, and also runs on enabling.
 */
namespace Lumwick.Platform.UI;

/// <summary>Picks a number by dragging. The value grows to the right, or upwards.</summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler, IMoveHandler
{
    private const float KeySteps = 10;

    /// <summary>
    /// Limited again on each read, because narrowing the range leaves this field as it was.
    /// </summary>
    [Authored]
    private float _value;

    public event Action<float>? ValueChanged;

    /// <summary>Is stretched over the share of its parent that stands for the value.</summary>
    [Authored]
    public RectTransform? Fill { get; set => Change(ref field, value); }

    /// <summary>Is anchored at the place in its parent that stands for the value.</summary>
    [Authored]
    public RectTransform? Handle { get; set => Change(ref field, value); }

    [Authored]
    public Axis Axis { get; set => Change(ref field, value); }

    [Authored]
    public float MinValue { get; set => Change(ref field, value); }

    [Authored]
    public float MaxValue { get; set => Change(ref field, value); } = 1;

    [Authored]
    public bool WholeNumbers { get; set => Change(ref field, value); }

    public float Value
    {
        get => Limit(_value);
        set
        {
            // Limited values are compared, so at a maximum of 1, setting 5 raises nothing.
            var before = Value;
            SetWithoutNotify(value);
            if (Value != before)
                ValueChanged.Raise(Value);
        }
    }

    /// <summary>The value from 0 at the minimum to 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => Scalar.InverseLerp(MinValue, MaxValue, Value);
        set => Value = Scalar.Lerp(MinValue, MaxValue, value);
    }

    public void SetWithoutNotify(float value) => Change(ref _value, Limit(value));

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        OnDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Measures against the parent, since the handle itself moves with the value.
        var track = (Handle.IfAlive() ?? Fill.IfAlive())?.Parent as RectTransform ?? RectTransform;
        if (Accepts(eventData) && track.TryScreenToLocal(eventData.Position, eventData.PressCamera, out var local))
            NormalizedValue = Scalar.InverseLerp(track.Rect.Min.Along(Axis), track.Rect.Max.Along(Axis), local.Along(Axis));
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        // Only the direction counts: a range of 0 to 5 moves by 0.5, and a move across the axis
        // adds 0.
        if (IsUsable)
            Value += Math.Sign(eventData.MoveVector.Along(Axis)) * (WholeNumbers ? 1 : (MaxValue - MinValue) / KeySteps);
    }

    protected override void OnEnabled() => OnSettingChanged();

    protected override void OnSettingChanged()
    {
        base.OnSettingChanged();
        Span(Fill, 0, NormalizedValue);
        // Equal anchors make a point: 4 in 0 to 10 puts both at 0.4, while the fill spans 0 to
        // 0.4.
        Span(Handle, NormalizedValue, NormalizedValue);
    }

    /// <summary>
    /// Rounding comes first so that the bounds win: with a maximum of 2.5, 2.6 rounds to 3 and
    /// gives 2.5.
    /// </summary>
    private float Limit(float value) => Scalar.Clamp(WholeNumbers ? MathF.Round(value) : value, MinValue, MaxValue);

    private void Span(RectTransform? part, float from, float to)
    {
        if (!part.IsAlive())
            return;

        part.AnchorMin = part.AnchorMin.With(Axis, from);
        part.AnchorMax = part.AnchorMax.With(Axis, to);
    }
}

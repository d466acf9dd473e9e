/*
 * Supplies replacement sizes that Layouts.Measure applies after combining what the node's other
 * elements ask for. A parent LayoutGroup measures that way only along an axis it controls;
 * otherwise it takes the child's current size.
 */
namespace Lumwick.Platform.UI;

/// <summary>Overrides what its node asks of a layout. A negative size leaves the node's own in force.</summary>
public sealed class LayoutElement : UIBehaviour
{
    private const float Unset = -1;

    [Authored]
    public bool IgnoreLayout { get; set => Change(ref field, value); }

    /// <summary>
    /// The initializer writes the backing field directly, without going through the setter and
    /// Change.
    /// </summary>
    [Authored]
    public float MinWidth { get; set => Change(ref field, value); } = Unset;

    [Authored]
    public float MinHeight { get; set => Change(ref field, value); } = Unset;

    [Authored]
    public float PreferredWidth { get; set => Change(ref field, value); } = Unset;

    [Authored]
    public float PreferredHeight { get; set => Change(ref field, value); } = Unset;

    [Authored]
    public float FlexibleWidth { get; set => Change(ref field, value); } = Unset;

    [Authored]
    public float FlexibleHeight { get; set => Change(ref field, value); } = Unset;

    internal LayoutSize Override(LayoutSize own, Axis axis) => axis == Axis.Horizontal
        ? new(Or(MinWidth, own.Min), Or(PreferredWidth, own.Preferred), Or(FlexibleWidth, own.Flexible))
        : new(Or(MinHeight, own.Min), Or(PreferredHeight, own.Preferred), Or(FlexibleHeight, own.Flexible));

    protected override void OnEnabled() => OnSettingChanged();

    /// <summary>
    /// The node's own sizes apply again once this is off, so the layouts around it must run again.
    /// </summary>
    protected override void OnDisabled() => OnSettingChanged();

    protected override void OnSettingChanged() => Layouts.MarkDirty(Transform);

    /// <summary>
    /// Zero counts as set: against an own minimum of 40, a value of 0 gives 0 and -1 gives 40.
    /// </summary>
    private static float Or(float value, float fallback) => value >= 0 ? value : fallback;
}

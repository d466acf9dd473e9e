namespace Lumwick.Platform.UI;

/// <summary>Sizes its own rectangle to what the text, image or layout group on the node prefers.</summary>
public sealed class SizeFitter : LayoutController
{
    [Authored]
    public bool FitWidth { get; set => Change(ref field, value); }

    [Authored]
    public bool FitHeight { get; set => Change(ref field, value); }

    protected internal override void Arrange(Axis axis)
    {
        if (axis == Axis.Horizontal ? FitWidth : FitHeight)
            RectTransform.SetSize(axis, Layouts.Measure(RectTransform, axis).Preferred);
    }
}

namespace Lumwick.Platform.UI;

/// <summary>
/// What an element asks for along one axis. <paramref name="Flexible"/> is its weight when spare room is shared out.
/// </summary>
public readonly record struct LayoutSize(float Min, float Preferred, float Flexible = 0);

/// <summary>A component that has a size of its own to offer to layouts. Heights are asked for once the width is set.</summary>
public interface ILayoutElement
{
    LayoutSize Measure(Axis axis);
}

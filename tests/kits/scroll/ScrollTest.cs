/*
 * Gives the scroll tests a common fixture: a data source, a log of bindings and a factory for
 * panels small enough to check by hand. Panel wires Source to a new viewport and content while the
 * node is inactive, then activates it and steps the host once, so that a correctly sized panel
 * comes back with its slots built. The binder adds to Bound, which a test clears when it wants
 * later bindings alone.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

/// <summary>A 300-wide horizontal panel of 100-wide items at the lower left of a 1366 x 768 overlay, with its controllers.</summary>
public abstract class ScrollTest : GestureTest
{
    protected const float ViewWidth = 300;
    protected const float Size = 100;

    protected ScrollTest() => Source = new ScrollDataSource { itemSize = Size, itemTemplate = Template() };

    protected ScrollDataSource Source { get; }

    protected List<(string Slot, int Index)> Bound { get; } = [];

    /// <summary>Builds an inactive panel, lets <paramref name="configure"/> change it, and starts it.</summary>
    protected ScrollPanel Panel(int length, Action<ScrollPanel>? configure = null, bool controllers = true)
    {
        Source.SetScrollData(() => length, (node, index) => Bound.Add((node.Name, index)));
        var viewport = Element("Viewport", new Rect(0, 0, ViewWidth, Size));
        // Stays inactive until all is set, so that the components start with the container, the
        // source and the changes of configure in place.
        viewport.Node.SetActive(false);
        var content = RectTransform.Create("Content", viewport);
        var panel = viewport.Node.AddComponent<ScrollPanel>();
        (panel.Container, panel.ScrollDataSourceObject) = (content, Source);
        if (controllers)
        {
            viewport.Node.AddComponent<ScrollPanelMouseController>();
            viewport.Node.AddComponent<ScrollPanelGlideController>();
            viewport.Node.AddComponent<ScrollPanelElasticBackController>();
            viewport.Node.AddComponent<ScrollPanelPageFlipController>();
        }

        configure?.Invoke(panel);
        viewport.Node.SetActive(true);
        Host.Step();
        return panel;
    }

    /// <summary>The data indexes of the slots that show, left to right.</summary>
    protected static string Shown(ScrollPanel panel) =>
        string.Join(' ', panel.Items.ToArray().Where(item => item.Node.ActiveSelf)
            .OrderBy(item => ((RectTransform)item.Transform).AnchoredPosition.x).Select(item => item.DataIndex));

    private SceneNode Template()
    {
        var template = RectTransform.Create("Item");
        template.Node.SetActive(false);
        // With both anchors at one point, SizeDelta is the item's real size, here 100 x 100 to
        // match itemSize.
        template.AnchorMin = template.AnchorMax = new Vector2(0.5f, 0.5f);
        template.SizeDelta = new Vector2(Size, Size);
        template.Node.AddComponent<Image>();
        return template.Node;
    }
}

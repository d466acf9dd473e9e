using Lumwick.Platform.UI;

namespace StoryPlus;

/// <summary>The plain labelled buttons that the mask-story tools show over everything in debug builds.</summary>
internal static class DebugButtons
{
    public static Canvas Overlay(string name) => Canvas.CreateOverlay(name, sortingOrder: short.MaxValue);

    public static RectTransform Make(Canvas overlay, string label, Action press)
    {
        var node = new SceneNode(label, overlay.Transform);
        var rect = node.AddComponent<RectTransform>();
        node.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.6f);
        node.AddComponent<Button>().Clicked.AddListener(press);
        var text = new SceneNode("Label", rect).AddComponent<Text>();
        (text.Content, text.Color, text.Alignment) = (label, Color.White, Alignment.MiddleCenter);
        (text.RectTransform.AnchorMin, text.RectTransform.AnchorMax) = (Vector2.Zero, Vector2.One);
        (text.RectTransform.AnchoredPosition, text.RectTransform.SizeDelta) = (Vector2.Zero, Vector2.Zero);
        return rect;
    }

    /// <summary>Puts a button at a rectangle of screen pixels counted from the top left.</summary>
    public static void Place(Canvas overlay, RectTransform button, RectInt rect)
    {
        var scale = overlay.ScaleFactor;
        (button.AnchorMin, button.AnchorMax, button.Pivot) = (new(0, 1), new(0, 1), new(0, 1));
        button.AnchoredPosition = new Vector2(rect.x, -rect.y) / scale;
        button.SizeDelta = new Vector2(rect.width, rect.height) / scale;
    }
}

/*
 * Draws a marked box on an overlay canvas while a banner is up. BannerAD calls Show just before it
 * asks the host for the banner, and Hide whenever the banner is hidden. The overlay is built at
 * the first Show, kept across scenes, and from then on only switched on and off.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Product;

/// <summary>Shows the authors of a sub-app, in builds for debugging, what a banner would cover.</summary>
internal sealed class BannerPlaceholder
{
    private const int SortingOrder = 960;
    private const float FontSize = 40;

    private static readonly Vector2 ReferenceResolution = new(1920, 1080);
    private static readonly Vector2 Size = new(800, 125);
    private static readonly Vector2 TopCentre = new(0.5f, 1);

    private SceneNode? _overlay;

    public void Show()
    {
        if (!Sys.Info.IsDebugBuild && !Sys.Info.IsReleaseDebug)
            return;

        // A destroyed overlay counts as none and is built again, while a hidden one is reused.
        _overlay = _overlay.IfAlive() ?? Create();
        _overlay.SetActive(true);
    }

    public void Hide() => _overlay.IfAlive()?.SetActive(false);

    private static SceneNode Create()
    {
        var canvas = Canvas.CreateOverlay("__Bannder_AD_Placholder__", SortingOrder);
        var scaler = canvas.Node.KeepAcrossScenes().AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 1;

        var box = RectTransform.Create("Image", canvas.Transform);
        // Anchors and pivot at (0.5, 1) hang the box from the top edge, whichever ADPosition was
        // asked for.
        box.AnchorMin = box.AnchorMax = box.Pivot = TopCentre;
        box.SizeDelta = Size;
        box.Node.AddComponent<Image>();

        var text = RectTransform.Create("Text", box).Stretch().Node.AddComponent<Text>();
        text.Content = "【假  广  告】【假  广  告】";
        text.Bold = true;
        text.FontSize = FontSize;
        text.Color = Color.Black;
        text.Alignment = Alignment.MiddleCenter;
        text.Wrap = false;
        return canvas.Node;
    }
}

/*
 * Builds the host's views from code: a canvas per layer, and on it covers, pictures, panels,
 * labels and buttons. The sized pieces go through Add, which turns a Rect around the parent's
 * centre into a position and a size; a cover stretches over its parent instead. A button is a
 * panel with a label and a click listener. Panels share one rounded sprite, drawn when first
 * needed and tinted by each panel's colour.
 */
namespace Orvu.Desktop;

/// <summary>The colours and building blocks of the host's views. Places count from the centre of 1280 x 720.</summary>
internal static class HostStyle
{
    public static readonly Color Sky = new Color32(0xbf, 0xe8, 0xff);
    public static readonly Color Paper = new Color32(0xff, 0xfa, 0xee);
    public static readonly Color Sand = new Color32(0xf6, 0xe6, 0xc4);
    public static readonly Color Leaf = new Color32(0x9e, 0xd9, 0x7c);
    public static readonly Color Ink = new Color32(0x5b, 0x3d, 0x2e);

    private const int CornerRadius = 24;
    private const float ButtonFontSize = 30;

    private static Sprite? _rounded;

    /// <summary>A canvas that outlives scenes and shows all of the reference screen, whatever the window's shape.</summary>
    public static Canvas CreateLayer(string name, HostLayer layer, bool takesInput)
    {
        var canvas = Canvas.CreateOverlay($"[Host {name}]", (int)layer);
        canvas.ReceivesPointers = takesInput;
        // Expand fits the whole reference screen into the window, so a window of another shape
        // shows more room around it and cuts nothing off.
        canvas.Node.KeepAcrossScenes().AddComponent<CanvasScaler>().MatchMode = ScreenMatchMode.Expand;
        return canvas;
    }

    public static void AddCover(this Component parent, Color color) =>
        RectTransform.Create("Cover", parent.Transform).Stretch().Node.AddComponent<Image>().Color = color;

    public static Image AddPicture(this Component parent, string resource, Rect place)
    {
        var picture = parent.Add<Image>(resource, place);
        picture.Sprite = BuiltInResources.Load<Sprite>(resource);
        return picture;
    }

    public static Image AddPanel(this Component parent, string name, Rect place, Color color)
    {
        var panel = parent.Add<Image>(name, place);
        // The sprite is drawn again if the engine has destroyed the cached one, hence the test for
        // being alive and not only for null.
        panel.Sprite = _rounded.IsAlive() ? _rounded : _rounded = DrawRounded();
        panel.Type = ImageType.Sliced;
        panel.Color = color;
        return panel;
    }

    public static Text AddLabel(this Component parent, string name, Rect place, string content, float fontSize)
    {
        var label = parent.Add<Text>(name, place);
        // Markup in the content is shown as typed, which matters for toasts, whose text comes from
        // the app.
        label.RichText = false;
        label.Content = content;
        label.FontSize = fontSize;
        label.Color = Ink;
        label.Alignment = Alignment.MiddleCenter;
        return label;
    }

    public static void AddButton(this Component parent, string caption, Rect place, Color color, Action clicked)
    {
        var panel = parent.AddPanel(caption, place, color);
        // The caption is a child of the panel, so its rectangle lies around the panel's own centre
        // and not at the button's place.
        panel.AddLabel("Caption", new Rect(-place.size / 2, place.size), caption, ButtonFontSize);
        panel.Node.AddComponent<Button>().Clicked.AddListener(clicked);
    }

    /// <summary>A place by its centre and size.</summary>
    public static Rect At(float x, float y, float width, float height) => new(x - width / 2, y - height / 2, width, height);

    private static T Add<T>(this Component parent, string name, Rect place)
        where T : Graphic, new()
    {
        var rect = RectTransform.Create(name, parent.Transform);
        // The position is the rectangle's centre, not its corner, so At(-140, -60, 260, 84) ends
        // up at (-140, -60).
        rect.AnchoredPosition = place.center;
        rect.SizeDelta = place.size;
        return rect.Node.AddComponent<T>();
    }

    /// <summary>A white disc; sliced, it gives a box with round corners.</summary>
    private static Sprite DrawRounded()
    {
        // Two corners of 24 and 2 pixels between them make 50; those 2 are what slicing stretches.
        const int side = 2 * CornerRadius + 2;
        var texture = new Texture2D(side, side) { Name = "Rounded" };
        var centre = Vector2.One * (side - 1) / 2;
        for (var y = 0; y < side; y++)
        {
            // Alpha falls from 1 to 0 over the last pixel of the radius, which smooths the edge:
            // pixel (0, 24) is about 24.5 from the centre (24.5, 24.5) and gets 25 - 24.5 = 0.5,
            // while the corner (0, 0), 34.6 away, gets 0.
            for (var x = 0; x < side; x++)
                texture.SetPixel(x, y, new Color(1, 1, 1, Scalar.Clamp01(side / 2f - Vector2.Distance(new(x, y), centre))));
        }

        return new Sprite(texture) { Border = new Vector4(CornerRadius, CornerRadius, CornerRadius, CornerRadius) };
    }
}

/// <summary>The sorting orders of the host's views: above the app's own, and below the debug panel.</summary>
internal enum HostLayer
{
    /// <summary>
    /// The members count up from here, so their order is the stacking order: a dialog covers the
    /// splash, and a toast shows over both.
    /// </summary>
    WelcomeMark = 32_000,
    Splash,
    Dialog,
    Toast,
}

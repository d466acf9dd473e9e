/*
 * Makes the elements from which the panel's views are put together in code. Button, Checkbox and
 * TextField all start from Field, a coloured Box with a minimum size, and add their own component
 * to it. Arrange gives a node the layout that places its children, and Label is the one place
 * where texts are translated. The methods only build; following a value is left to the caller.
 */
using Lumwick.Platform.UI;

namespace JQV.Impl.Cheats;

/// <summary>The look of the debug panel: its colours, and the few kinds of element that it is made of.</summary>
internal static class Widgets
{
    public const float Gap = 5;

    private const float FontSize = 20;
    private const float LineHeight = 36;
    private const float TextMargin = 10;
    private const float CheckmarkMargin = 8;

    /// <summary>
    /// The alpha of 0.96 lets a trace of the scene show through.
    /// </summary>
    public static readonly Color Backdrop = new(0.09f, 0.10f, 0.13f, 0.96f);
    public static readonly Color Surface = new(0.16f, 0.18f, 0.22f);
    public static readonly Color Raised = new(0.27f, 0.31f, 0.38f);
    public static readonly Color Sunken = new(0.06f, 0.07f, 0.09f);
    public static readonly Color Accent = new(0.20f, 0.52f, 0.90f);

    public static SceneNode Overlay(string name, int sortingOrder, Transform parent)
    {
        var node = Canvas.CreateOverlay(name, sortingOrder).Node;
        // Parented to the panel, so the overlay lives and dies with it.
        node.Transform.SetParent(parent);
        node.AddComponent<CanvasScaler>().MatchMode = ScreenMatchMode.Expand;
        return node;
    }

    public static SceneNode Box(string name, Transform parent, Color color)
    {
        var node = RectTransform.Create(name, parent).Node;
        node.AddComponent<Image>().Color = color;
        return node;
    }

    /// <summary>Adds a layout that gives its children the size they ask for.</summary>
    public static T Arrange<T>(this SceneNode node, float padding = 0, Alignment alignment = Alignment.UpperLeft)
        where T : LayoutGroup
    {
        var layout = node.AddComponent<T>();
        layout.ControlWidth = layout.ControlHeight = true;
        layout.Padding = new Insets(padding, padding, padding, padding);
        layout.Alignment = alignment;
        (layout as LinearLayout)?.Spacing = Gap;
        (layout as FlowLayout)?.Spacing = Vector2.One * Gap;
        return layout;
    }

    public static Text Label(Transform parent, string content)
    {
        var label = RectTransform.Create(nameof(Label), parent).Node.AddComponent<Text>();
        // Translated once, when the label is made. A caller that changes Content later must call
        // PanelWords.Shown itself.
        label.Content = PanelWords.Shown(content);
        label.FontSize = FontSize;
        label.Alignment = Alignment.MiddleLeft;
        // Without rich text, tags in a name appear as plain characters. As no raycast target, the
        // label leaves clicks to the button or field beneath it.
        label.Wrap = label.RichText = label.RaycastTarget = false;
        return label;
    }

    public static Button Button(Transform parent, string title, Action click)
    {
        var node = Field(title, parent, Raised, LineHeight);
        // Replaces the even padding that Arrange has just set, which is zero here.
        node.Arrange<RowLayout>(alignment: Alignment.MiddleCenter).Padding = new Insets(TextMargin, TextMargin, 0, 0);
        Label(node.Transform, title);
        var button = node.AddComponent<Button>();
        button.Clicked.AddListener(click);
        return button;
    }

    /// <summary>
    /// Field makes a square of at least 36 by 36; a margin of 8 on each side leaves a checkmark of
    /// 20 by 20.
    /// </summary>
    public static Toggle Checkbox(string name, Transform parent, Color color)
    {
        var toggle = Field(name, parent, Sunken, LineHeight).AddComponent<Toggle>();
        var checkmark = Box(nameof(Toggle.Checkmark), toggle.Transform, color).GetComponent<Image>()!;
        checkmark.RectTransform.Stretch(CheckmarkMargin);
        toggle.Checkmark = checkmark;
        return toggle;
    }

    public static InputField TextField(Transform parent, float width)
    {
        var field = Field(nameof(TextField), parent, Sunken, width).AddComponent<InputField>();
        // The input field writes its text into this label, which therefore starts empty.
        field.Label = Label(field.Transform, "");
        field.Label.RectTransform.Stretch(Gap);
        return field;
    }

    /// <summary>
    /// The width is only a minimum: a button starts at 36 and can grow with its title, while the
    /// height is the same for all fields.
    /// </summary>
    private static SceneNode Field(string name, Transform parent, Color color, float minWidth)
    {
        var node = Box(name, parent, color);
        var size = node.AddComponent<LayoutElement>();
        (size.MinWidth, size.MinHeight) = (minWidth, LineHeight);
        return node;
    }
}

using Lumwick.Platform.UI;

namespace Story;

/// <summary>
/// Plain labelled buttons over everything, for debug builds: made when first shown, kept at their rectangles of screen pixels
/// as the screen changes size, hidden and destroyed with their owner.
/// </summary>
internal sealed class DebugOverlay
{
    private readonly string _name;
    private readonly List<(string Label, string Shown, Action Press, Func<int, int, RectInt> Place)> _buttons = [];
    private readonly List<RectTransform> _made = [];
    private readonly Action _place;
    private Canvas? _canvas;

    public DebugOverlay(string name)
    {
        _name = name;
        _place = Place;
    }

    /// <summary>Adds a button whose rectangle, counted from the top left, follows from the screen's width and height.</summary>
    /// <param name="label">Names the button's node, and is its text on a Chinese device.</param>
    /// <param name="english">Its text on a device of any other language.</param>
    public DebugOverlay Button(string label, string english, Action press, Func<int, int, RectInt> place)
    {
        _buttons.Add((label, Sys.InfoIfAvailable?.Language is null or "zh" ? label : english, press, place));
        return this;
    }

    public void Show()
    {
        if (!_canvas.IsAlive())
        {
            _canvas = Canvas.CreateOverlay(_name, sortingOrder: short.MaxValue);
            _made.Clear();
            foreach (var (label, shown, press, _) in _buttons)
                _made.Add(Make(_canvas, label, shown, press));
        }

        _canvas.Node.SetActive(true);
        Place();
        Screen.Resized -= _place;
        Screen.Resized += _place;
    }

    public void Hide()
    {
        Screen.Resized -= _place;
        if (_canvas.IsAlive())
            _canvas.Node.SetActive(false);
    }

    public void Destroy()
    {
        Screen.Resized -= _place;
        if (_canvas.IsAlive())
            _canvas.Node.Destroy();

        _canvas = null;
    }

    private static RectTransform Make(Canvas canvas, string label, string shown, Action press)
    {
        var node = new SceneNode(label, canvas.Transform);
        var rect = node.AddComponent<RectTransform>();
        node.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.6f);
        node.AddComponent<Button>().Clicked.AddListener(press);
        var text = new SceneNode("Label", rect).AddComponent<Text>();
        (text.Content, text.Color, text.Alignment) = (shown, Color.White, Alignment.MiddleCenter);
        (text.RectTransform.AnchorMin, text.RectTransform.AnchorMax) = (Vector2.Zero, Vector2.One);
        (text.RectTransform.AnchoredPosition, text.RectTransform.SizeDelta) = (Vector2.Zero, Vector2.Zero);
        return rect;
    }

    private void Place()
    {
        if (!_canvas.IsAlive())
            return;

        var scale = _canvas.ScaleFactor;
        for (var index = 0; index < _made.Count; index++)
        {
            var (button, rect) = (_made[index], _buttons[index].Place(Screen.Width, Screen.Height));
            (button.AnchorMin, button.AnchorMax, button.Pivot) = (new(0, 1), new(0, 1), new(0, 1));
            button.AnchoredPosition = new Vector2(rect.x, -rect.y) / scale;
            button.SizeDelta = new Vector2(rect.width, rect.height) / scale;
        }
    }
}

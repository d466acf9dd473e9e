using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using Lumwick.Platform.UI;

// A 300-wide horizontal list of 100-wide items over 10,000 entries, flung again whenever its glide ends, beside the
// platform's scroll view kept moving at the glide's speed. The peer that counts recycles five items as the content moves, as a
// careful author would; the same view holding all 10,000 items laid out stays as a second figure.
const float ViewWidth = 300;
const int Blocks = 5;

using var host = new HeadlessHost();
Screen.Resize(1366, 768);
EventSystem.GetOrCreate();
var canvas = Canvas.CreateOverlay("Canvas");

var template = RectTransform.Create("Item");
template.Node.SetActive(false);
(template.AnchorMin, template.AnchorMax, template.SizeDelta) = (new(0.5f, 0.5f), new(0.5f, 0.5f), new(ItemSize, ItemSize));
template.Node.AddComponent<Image>();
var source = new ScrollDataSource { itemSize = ItemSize, itemTemplate = template.Node };
var tint = new Color[] { Color.Red, Color.Green, Color.Blue };
source.SetScrollData(() => Entries, (node, index) => node.GetComponent<Image>()!.Color = tint[index % tint.Length]);

var panelView = Viewport("Panel");
panelView.Node.SetActive(false);
var content = RectTransform.Create("Content", panelView);
var panel = panelView.Node.AddComponent<ScrollPanel>();
(panel.Container, panel.ScrollDataSourceObject) = (content, source);
var glider = panelView.Node.AddComponent<ScrollPanelGlideController>();
panelView.Node.SetActive(true);
host.Step();

var scrollViewport = Viewport("ScrollView");
var scrollContent = RectTransform.Create("Content", scrollViewport);
(scrollContent.AnchorMin, scrollContent.AnchorMax, scrollContent.Pivot) = (new(0, 0.5f), new(0, 0.5f), new(0, 0.5f));
scrollContent.SizeDelta = new Vector2(Entries * ItemSize, ItemSize);
for (var i = 0; i < Entries; i++)
{
    var item = RectTransform.Create("Item" + i, scrollContent);
    (item.AnchorMin, item.AnchorMax, item.SizeDelta) = (new(0, 0.5f), new(0, 0.5f), new(ItemSize, ItemSize));
    item.AnchoredPosition = new Vector2((i + 0.5f) * ItemSize, 0);
    item.Node.AddComponent<Image>().Color = tint[i % tint.Length];
}

var scrollView = scrollViewport.Node.AddComponent<ScrollView>();
(scrollView.Content, scrollView.Vertical, scrollView.Bounds, scrollView.Glide) = (scrollContent, false, ScrollBounds.Unrestricted, 1);
scrollViewport.Node.SetActive(false);

var recyclingViewport = Viewport("Recycling");
var recyclingContent = RectTransform.Create("Content", recyclingViewport);
(recyclingContent.AnchorMin, recyclingContent.AnchorMax, recyclingContent.Pivot) = (new(0, 0.5f), new(0, 0.5f), new(0, 0.5f));
recyclingContent.SizeDelta = new Vector2(Entries * ItemSize, ItemSize);
var recycler = new Recycler(recyclingContent, tint);
var recyclingView = recyclingViewport.Node.AddComponent<ScrollView>();
(recyclingView.Content, recyclingView.Vertical, recyclingView.Bounds, recyclingView.Glide) =
    (recyclingContent, false, ScrollBounds.Unrestricted, 1);
recyclingView.Scrolled += _ => recycler.Show();
host.Step();

// Where the full view and the recycling one stand at the same place, they show the same items in the same places.
scrollViewport.Node.SetActive(true);
foreach (var x in new[] { 0f, -1234.5f, -(Entries - 3) * ItemSize })
{
    (scrollContent.AnchoredPosition, recyclingContent.AnchoredPosition) = (new(x, 0), new(x, 0));
    recycler.Show();
    host.Step();
    if (!Shown(scrollViewport).SequenceEqual(Shown(recyclingViewport)))
        throw new InvalidOperationException($"The recycled items show other colours than the full list at {x}.");
}

scrollViewport.Node.SetActive(false);
recyclingViewport.Node.SetActive(false);
panelView.Node.SetActive(true);
host.Step();

Figure.Allocation("scroll-fling-alloc", FlingFrame, calls: 1_000, limit: Limit.AtMost(0));
if (panel.CurrentScrollVal > -ItemSize)
    throw new InvalidOperationException("The fling did not move the list.");

// The panel takes turns with each peer in blocks, each side with the others switched off.
Figure.Print("scroll-vs-scrollview", Blocked(recyclingViewport, () => ViewFrame(recyclingView, recyclingContent)), "x",
    limit: Limit.AtMost(0.7));
Figure.Print(
    "scroll-vs-full-scrollview", Blocked(scrollViewport, () => ViewFrame(scrollView, scrollContent)), "x", limit: Limit.None);
if (scrollContent.AnchoredPosition.x > -ItemSize || recyclingContent.AnchoredPosition.x > -ItemSize)
    throw new InvalidOperationException("A scroll view did not move its content.");

panelView.Node.SetActive(true);
recyclingViewport.Node.SetActive(true);
host.Step();
if (Shown(panelView).Count < 3 || !IsListWindow(Shown(panelView)) || !IsListWindow(Shown(recyclingViewport)))
    throw new InvalidOperationException("A list shows items out of their order.");

double Blocked(RectTransform peerView, Action peerFrame)
{
    var ratios = new List<double>();
    for (var block = 0; block < Blocks; block++)
    {
        panelView.Node.SetActive(true);
        peerView.Node.SetActive(false);
        var ours = Figure.Seconds(FlingFrame);
        panelView.Node.SetActive(false);
        peerView.Node.SetActive(true);
        var theirs = Figure.Seconds(peerFrame);
        ratios.Add(ours / theirs);
    }

    return Figure.Median(ratios);
}

// The colours of the items whose centres lie in the view, left to right, with their offsets from its centre.
List<(int X, Color Colour)> Shown(RectTransform view) =>
[
    .. view.Node.GetComponentsBelow<Image>()
        .Where(image => image.Node != view.Node && image.Node.ActiveInHierarchy)
        .Select(image => (X: (int)MathF.Round(image.Transform.position.x - view.position.x), Colour: image.Color))
        .Where(item => Math.Abs(item.X) <= (ViewWidth + ItemSize) / 2)
        .OrderBy(item => item.X),
];

// Neighbours stand one item apart, and their colours follow the list's.
bool IsListWindow(List<(int X, Color Colour)> shown) =>
    shown.Zip(shown.Skip(1)).All(pair => Math.Abs(pair.Second.X - pair.First.X - ItemSize) <= 1
        && Array.IndexOf(tint, pair.Second.Colour) == (Array.IndexOf(tint, pair.First.Colour) + 1) % tint.Length);

void FlingFrame()
{
    if (panel.ScrollManager.CurrentControllerCount == 0)
        glider.Glide(1, panel.CurrentScrollVal < -Entries * ItemSize / 2 ? 1 : -1);

    host.Step();
}

void ViewFrame(ScrollView view, RectTransform moved)
{
    var x = moved.AnchoredPosition.x;
    view.Velocity = new Vector2(x < -Entries * ItemSize / 2 ? 250 : -250, 0);
    host.Step();
}

RectTransform Viewport(string name)
{
    var rect = RectTransform.Create(name, canvas.Transform);
    (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition) = (Vector2.Zero, Vector2.Zero, new(ViewWidth, ItemSize), new(683, 384));
    rect.Node.AddComponent<Image>();
    rect.Node.AddComponent<Mask>();
    return rect;
}

/// <summary>Five items under a long content, each moved to the entry that comes into view as the one it showed leaves.</summary>
internal sealed class Recycler
{
    private readonly RectTransform _content;
    private readonly Color[] _tint;
    private readonly RectTransform[] _items = new RectTransform[Program.Recycled];
    private readonly Image[] _images = new Image[Program.Recycled];
    private readonly int[] _shown = new int[Program.Recycled];

    public Recycler(RectTransform content, Color[] tint)
    {
        (_content, _tint) = (content, tint);
        for (var k = 0; k < _items.Length; k++)
        {
            var item = _items[k] = RectTransform.Create("Item" + k, content);
            (item.AnchorMin, item.AnchorMax, item.SizeDelta) = (new(0, 0.5f), new(0, 0.5f), new(Program.ItemSize, Program.ItemSize));
            _images[k] = item.Node.AddComponent<Image>();
            _shown[k] = -1;
        }

        Show();
    }

    /// <summary>Puts the items on the entries from the one at the view's left edge on; an item already there stays.</summary>
    public void Show()
    {
        var first = Math.Clamp((int)MathF.Floor(-_content.AnchoredPosition.x / Program.ItemSize), 0, Program.Entries - _items.Length);
        for (var index = first; index < first + _items.Length; index++)
        {
            var k = index % _items.Length;
            if (_shown[k] == index)
                continue;

            _shown[k] = index;
            _items[k].AnchoredPosition = new Vector2((index + 0.5f) * Program.ItemSize, 0);
            _images[k].Color = _tint[index % _tint.Length];
        }
    }
}

internal static partial class Program
{
    public const int Entries = 10_000;
    public const float ItemSize = 100;
    public const int Recycled = 5;
}

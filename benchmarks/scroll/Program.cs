using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using Lumwick.Platform.UI;

// A 300-wide horizontal list of 100-wide items over 10,000 entries, flung again whenever its glide ends, beside the
// platform's scroll view holding the same 10,000 items laid out, kept moving at the glide's speed.
const int Entries = 10_000;
const float ItemSize = 100;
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
host.Step();

Figure.Allocation("scroll-fling-alloc", FlingFrame, calls: 1_000);
if (panel.CurrentScrollVal > -ItemSize)
    throw new InvalidOperationException("The fling did not move the list.");

// The two take turns in blocks, each with the other one switched off.
var ratios = new List<double>();
for (var block = 0; block < Blocks; block++)
{
    panelView.Node.SetActive(true);
    scrollViewport.Node.SetActive(false);
    var ours = Figure.Seconds(FlingFrame);
    panelView.Node.SetActive(false);
    scrollViewport.Node.SetActive(true);
    var theirs = Figure.Seconds(ScrollViewFrame);
    ratios.Add(ours / theirs);
}

if (scrollContent.AnchoredPosition.x > -ItemSize)
    throw new InvalidOperationException("The scroll view did not move its content.");

Figure.Print("scroll-vs-scrollview", Figure.Median(ratios), "x");

void FlingFrame()
{
    if (panel.ScrollManager.CurrentControllerCount == 0)
        glider.Glide(1, panel.CurrentScrollVal < -Entries * ItemSize / 2 ? 1 : -1);

    host.Step();
}

void ScrollViewFrame()
{
    var x = scrollContent.AnchoredPosition.x;
    scrollView.Velocity = new Vector2(x < -Entries * ItemSize / 2 ? 250 : -250, 0);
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

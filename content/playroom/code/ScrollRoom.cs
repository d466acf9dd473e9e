using Lumwick.Orvu.Kits;
using Lumwick.Platform.UI;

namespace Playroom;

/// <summary>A 300-wide shelf of 100-wide cards over a hundred entries: drag it, fling it, pull it past an end, pick a card.</summary>
[SceneEntrance("scroll")]
public sealed class ScrollRoom : Room
{
    private const int Cards = 100;
    private const float CardSize = 100;

    private static readonly Color[] Colours = [new(0.95f, 0.45f, 0.35f), new(0.35f, 0.7f, 0.45f), new(0.35f, 0.5f, 0.9f)];

    protected override void Furnish()
    {
        var canvas = Rooms.Find("shelf").Transform;
        var viewport = RectTransform.Create("Viewport", canvas);
        viewport.Node.SetActive(false);
        viewport.SizeDelta = new Vector2(3 * CardSize, CardSize);
        viewport.Node.AddComponent<Image>().Color = new Color(1, 1, 1, 0.6f);
        viewport.Node.AddComponent<Mask>();
        var content = RectTransform.Create("Content", viewport);

        var look = Rooms.Find<Image>("card look");
        look.Node.SetActive(false);
        var source = new ScrollDataSource { itemSize = CardSize, itemTemplate = Card(look.Sprite) };
        source.SetScrollData(() => Cards, (card, index) => card.GetComponent<Image>()!.Color = Colours[index % Colours.Length]);
        var panel = viewport.Node.AddComponent<ScrollPanel>();
        (panel.Container, panel.ScrollDataSourceObject) = (content, source);
        viewport.Node.AddComponent<ScrollPanelMouseController>();
        viewport.Node.AddComponent<ScrollPanelGlideController>();
        viewport.Node.AddComponent<ScrollPanelElasticBackController>();
        var pages = viewport.Node.AddComponent<ScrollPanelPageFlipController>();
        panel.OnItemSelect += card => Tell(Words.Say($"Card {card.DataIndex} picked", $"选了第 {card.DataIndex} 张卡片"));
        viewport.Node.SetActive(true);

        Rooms.OnClick("show off", () => pages.ShowOffDefault());
        Tell(Words.Say("Drag the shelf or pick a card", "拖动架子，或选一张卡片"));
    }

    private static SceneNode Card(Sprite? look)
    {
        var card = RectTransform.Create("Card");
        card.Node.SetActive(false);
        card.SizeDelta = new Vector2(CardSize - 8, CardSize - 8);
        card.Node.AddComponent<Image>().Sprite = look;
        return card.Node;
    }
}

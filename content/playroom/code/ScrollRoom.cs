using Lumwick.Orvu.Kits;
using Lumwick.Platform.UI;

namespace Playroom;

/// <summary>
/// A 300-wide shelf of 100-wide cards over a hundred entries: drag it, fling it, pull it past an end, pick a card. A hand
/// shows the drag a few times, until the child drags the shelf or picks a card.
/// </summary>
[SceneEntrance("scroll")]
public sealed class ScrollRoom : Room
{
    private const int Cards = 100;
    private const int Shown = 3;
    private const float CardSize = 100;
    private const float HintReach = 180;
    private const float HintSeconds = 1.2f;
    private const int HintPasses = 6;

    private RectTransform? _hint;

    private static readonly (Color Colour, string English, string Chinese)[] Colours =
    [
        (new(0.95f, 0.45f, 0.35f), "red", "红色"), (new(0.35f, 0.7f, 0.45f), "green", "绿色"), (new(0.35f, 0.5f, 0.9f), "blue", "蓝色"),
    ];

    protected override void Furnish()
    {
        var canvas = Rooms.Find("shelf").Transform;
        var viewport = RectTransform.Create("Viewport", canvas);
        viewport.Node.SetActive(false);
        viewport.SizeDelta = new Vector2(Shown * CardSize, CardSize);
        viewport.Node.AddComponent<Image>();
        viewport.Node.AddComponent<Mask>().ShowGraphic = false;
        var content = RectTransform.Create("Content", viewport);

        var look = Rooms.Find<Image>("card look");
        look.Node.SetActive(false);
        var source = new ScrollDataSource { itemSize = CardSize, itemTemplate = Card(look.Sprite) };
        source.SetScrollData(() => Cards, (card, index) => card.GetComponent<Image>()!.Color = Colours[index % Colours.Length].Colour);
        var panel = viewport.Node.AddComponent<ScrollPanel>();
        (panel.Container, panel.ScrollDataSourceObject) = (content, source);
        viewport.Node.AddComponent<ScrollPanelMouseController>();
        viewport.Node.AddComponent<ScrollPanelGlideController>();
        viewport.Node.AddComponent<ScrollPanelElasticBackController>();
        var pages = viewport.Node.AddComponent<ScrollPanelPageFlipController>();
        panel.OnItemSelect += card =>
        {
            DismissHint();
            Tell(Picked(card.DataIndex));
        };
        viewport.Node.AddComponent<DragWatch>().Began += DismissHint;
        viewport.Node.SetActive(true);

        // The frame goes over the cards, so that they slide in and out under its sides instead of being cut in the open.
        Rooms.Find("shelf rim").Transform.SiblingIndex = viewport.SiblingIndex + 1;

        Rooms.OnClick("show off", () =>
        {
            pages.ShowOffDefault();
            Tell(Words.Say("Whoosh! All the way along and back", "嗖！滑到头又回来"));
        });
        Tell(Words.Say("Drag the shelf or pick a card", "拖动架子，或选一张卡片"));

        // Over the shelf, so it is made after the viewport; it lets the pointer through to the cards.
        var hint = _hint = RectTransform.Create("Hint", canvas);
        hint.SizeDelta = new Vector2(96, 112);
        hint.AnchoredPosition = new Vector2(HintReach / 2, -CardSize / 3);
        var hand = hint.Node.AddComponent<Image>();
        (hand.Sprite, hand.RaycastTarget) = (Rooms.Find<Image>("hint look").Sprite, false);
        hint.TweenAnchoredPosition(hint.AnchoredPosition - new Vector2(HintReach, 0), HintSeconds)
            .WithLoops(HintPasses, TweenLoop.Yoyo).WithEase(TweenEase.InOutSine).OnComplete(() => hint.Node.SetActive(false));
    }

    protected override void OnPrepareDispose() => Tweens.Kill(_hint);

    /// <summary>The child has made the move that the hand shows: it goes.</summary>
    private void DismissHint()
    {
        if (_hint is null || !_hint.Node.ActiveSelf)
            return;

        Tweens.Kill(_hint);
        _hint.Node.SetActive(false);
    }

    /// <summary>A card by its place on the shelf, counted from one as a child counts, and its colour.</summary>
    private static string Picked(int index)
    {
        var (_, english, chinese) = Colours[index % Colours.Length];
        return Words.Say($"You picked card {index + 1}, a {english} one", $"你选了第 {index + 1} 张，{chinese}的");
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

/// <summary>Tells when a drag begins on its node, whichever of the node's controllers then takes it.</summary>
public sealed class DragWatch : SceneBehaviour, IBeginDragHandler
{
    public event Action? Began;

    public void OnBeginDrag(PointerEventData eventData) => Began?.Invoke();
}

using Lumwick.Platform.UI;
using Story;
using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// The big interactive: the arrow turns the picture book's pages, and a tap on the flower hands back to the story; a line at
/// the top says both. The page to come lies under the one that turns, and the back cover under both, so that the last turn
/// leaves the book closed on its cover; the arrow then goes, and the line asks only for the flower. The garden holds still,
/// so that the bubbles' cloud is seen to freeze over it.
/// </summary>
public sealed class GardenScene : SSubScene
{
    private const string PageProperty = "_MainPage1";
    private const float CoverPopSeconds = 0.3f;
    private const float CoverPopScale = 1.06f;

    private MaskStoryPictureBookTool _book = null!;
    private Material _nextPage = null!;
    private SceneNode _nextPageNode = null!;
    private SceneNode _arrow = null!;
    private Transform _cover = null!;
    private Text _hint = null!;
    private bool _turning;

    /// <summary>The line over the garden while pages are left, and once the book is closed.</summary>
    private static string Hint(bool closed) => (Sys.Info.Language == "zh", closed) switch
    {
        (true, false) => "点箭头翻书，点一下花！",
        (true, true) => "故事讲完啦！点一下花！",
        (false, false) => "The arrow turns the pages. Tap the flower!",
        (false, true) => "The end of the book! Tap the flower!",
    };

    protected override void OnAssemble()
    {
        TPKMObjectRegistry.GetByID("flower")!.GetComponent<Button>()!.Clicked.AddListener(StoryAnswers.ReturnFromTheGarden);
        _hint = TPKMObjectRegistry.GetByID("garden hint")!.GetComponent<Text>()!;
        _hint.Content = Hint(closed: false);
        _book = SceneNode.Find("Picture book")!.GetComponent<MaskStoryPictureBookTool>()!;
        _nextPageNode = SceneNode.Find("Next page")!;
        _nextPage = _nextPageNode.GetComponent<MeshRenderer>()!.Material!;
        _cover = SceneNode.Find("Back cover")!.Transform;
        _arrow = TPKMObjectRegistry.GetByID("turn")!;
        _arrow.GetComponent<Button>()!.Clicked.AddListener(Turn);
    }

    protected override void OnPrepareDispose() => Tweens.Kill(_cover);

    /// <summary>Turns one page; a tap while a page turns is one the child made too soon, and waits for nothing.</summary>
    private void Turn()
    {
        if (_turning)
            return;

        // What the turning page uncovers: the page after it, or the back cover once no page is left.
        var next = _book.InteractIndex;
        var last = next >= _book.pictureBookInteracts.Count;
        _nextPageNode.SetActive(!last);
        if (!last && _book.pictureBookInteracts[next].InteractTexture is { } picture)
            _nextPage.SetTexture(PageProperty, picture);

        _turning = true;
        _book.PageChangeNext(() =>
        {
            _turning = false;
            if (last)
                Close();
        });
    }

    private void Close()
    {
        _arrow.SetActive(false);
        _hint.Content = Hint(closed: true);
        _cover.TweenScale(_cover.localScale * CoverPopScale, CoverPopSeconds).WithLoops(2, TweenLoop.Yoyo).WithEase(TweenEase.OutQuad);
    }
}

using Lumwick.Platform.UI;
using Story;
using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// The big interactive: the arrow turns the picture book's pages, and a tap on the flower, which sways under a line that says
/// to tap it, hands back to the story.
/// </summary>
public sealed class GardenScene : SSubScene
{
    private const float PulseSeconds = 0.7f;
    private const float PulseScale = 1.08f;

    private Transform _flower = null!;

    protected override void OnAssemble()
    {
        _flower = TPKMObjectRegistry.GetByID("flower")!.Transform;
        _flower.Node.GetComponent<Button>()!.Clicked.AddListener(StoryEvent.BigInteractiveBack);
        TPKMObjectRegistry.GetByID("garden hint")!.GetComponent<Text>()!.Content =
            Sys.Info.Language == "zh" ? "点一下花！箭头翻书。" : "Tap the flower! The arrow turns the pages.";
        _flower.TweenScale(new Vector3(PulseScale, PulseScale, 1), PulseSeconds).WithLoops(Tween.Forever, TweenLoop.Yoyo)
            .WithEase(TweenEase.InOutSine);
        var book = SceneNode.Find("Picture book")!.GetComponent<MaskStoryPictureBookTool>()!;
        TPKMObjectRegistry.GetByID("turn")!.GetComponent<Button>()!.Clicked.AddListener(() => book.PageChangeNext(null));
    }

    protected override void OnPrepareDispose() => Tweens.Kill(_flower);
}

using Lumwick.Platform.UI;
using Story;
using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// The big interactive: the arrow turns the picture book's pages, and a tap on the flower hands back to the story; a line at
/// the top says both. The garden holds still, so that the bubbles' cloud is seen to freeze over it.
/// </summary>
public sealed class GardenScene : SSubScene
{
    protected override void OnAssemble()
    {
        TPKMObjectRegistry.GetByID("flower")!.GetComponent<Button>()!.Clicked.AddListener(StoryEvent.BigInteractiveBack);
        TPKMObjectRegistry.GetByID("garden hint")!.GetComponent<Text>()!.Content =
            Sys.Info.Language == "zh" ? "点一下花！箭头翻书。" : "Tap the flower! The arrow turns the pages.";
        var book = SceneNode.Find("Picture book")!.GetComponent<MaskStoryPictureBookTool>()!;
        TPKMObjectRegistry.GetByID("turn")!.GetComponent<Button>()!.Clicked.AddListener(() => book.PageChangeNext(null));
    }
}

using Lumwick.Platform.UI;
using Story;
using StoryPlus;

namespace MaskStorySample;

/// <summary>The big interactive: the arrow turns the picture book's pages, and a tap on the flower hands back to the story.</summary>
public sealed class GardenScene : SSubScene
{
    protected override void OnAssemble()
    {
        TPKMObjectRegistry.GetByID("flower")!.GetComponent<Button>()!.Clicked.AddListener(StoryEvent.BigInteractiveBack);
        var book = SceneNode.Find("Picture book")!.GetComponent<MaskStoryPictureBookTool>()!;
        TPKMObjectRegistry.GetByID("turn")!.GetComponent<Button>()!.Clicked.AddListener(() => book.PageChangeNext(null));
    }
}

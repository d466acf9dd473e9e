using Lumwick.Platform.UI;
using Story;

namespace ColourStory;

/// <summary>The big interactive: a tap on the cake hands the child back to the story.</summary>
public sealed class CakeScene : SSubScene
{
    protected override void OnAssemble() =>
        TPKMObjectRegistry.GetByID("cake")!.GetComponent<Button>()!.Clicked.AddListener(StoryEvent.BigInteractiveBack);
}

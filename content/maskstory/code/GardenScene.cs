using Lumwick.Platform.UI;
using Story;

namespace MaskStorySample;

/// <summary>The big interactive: a tap on the flower hands the child back to the story.</summary>
public sealed class GardenScene : SSubScene
{
    protected override void OnAssemble() =>
        TPKMObjectRegistry.GetByID("flower")!.GetComponent<Button>()!.Clicked.AddListener(StoryEvent.BigInteractiveBack);
}

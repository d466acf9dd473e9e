using Lumwick.Platform.UI;
using Story;
using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// The story's scene: it names the script types of its two interactives, and lets the star of the little interactive show
/// while its clip loops and complete it when tapped.
/// </summary>
[SceneEntrance("story")]
public sealed class StoryScene : SScene
{
    public const string Paint = "scenes/paint.scene.json";
    public const string Garden = "scenes/garden.scene.json";

    protected override void OnAssemble()
    {
        StoryModel.AddTypeMapping(Paint, typeof(PaintScene).FullName!);
        StoryModel.AddTypeMapping(Garden, typeof(GardenScene).FullName!);
        var star = TPKMObjectRegistry.GetByID("star")!;
        var interactive = star.GetComponent<MaskStoryInteractiveBase>()!;
        interactive.OnEnableAc = () => star.SetActive(true);
        interactive.OnDisableAc = () => star.SetActive(false);
        star.GetComponent<Button>()!.Clicked.AddListener(StoryEvent.LittleInteractiveComplete);
        star.SetActive(false);
    }

    /// <summary>The loading view stays until the first clip plays.</summary>
    protected override Task OnLoadAsync() => MaskVideoManager.Ins.FirstPicture.Shown;
}

using Lumwick.Platform.UI;
using Story;
using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// The story's scene: it names the script types of its two interactives, and lets the star of the little interactive show
/// while its clip loops and complete it when tapped; it tells the release log which clip shows.
/// </summary>
[SceneEntrance("story")]
public sealed class StoryScene : SScene
{
    public const string Paint = "scenes/paint.scene.json";
    public const string Garden = "scenes/garden.scene.json";

    /// <summary>What comes over the clips within the story's own scene.</summary>
    private static readonly string[] Overlays = ["Bubbles", "LearnGate", "PracticeGate"];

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
        new SceneNode("Clip teller").AddComponent<ClipTeller>().Shown = Shown;
    }

    /// <summary>
    /// The paint room's own clip while it plays; otherwise the story's clip while it plays with nothing over it: no room, no
    /// dimming, no bubbles and no lesson's gate.
    /// </summary>
    private static (VideoPlayer, RectInt?)? Shown()
    {
        if (Scene.HasSession || !MaskVideoManager.HasIns || !MaskUIStoryManager.HasIns)
            return null;

        if (SSubScene.Current is PaintScene paint)
            return paint.ShownClip();

        if (SSubScene.Current is not null || MaskUIStoryManager.Ins.MaskVideo is { ActiveSelf: true }
            || MaskVideoManager.Ins.currentVideoData?.VideoPlayer is not { IsPlaying: true } player)
        {
            return null;
        }

        return Array.Exists(Overlays, static name => SceneNode.Find(name) is not null) ? null : (player, null);
    }

    /// <summary>The loading view stays until the first clip plays.</summary>
    protected override Task OnLoadAsync() => MaskVideoManager.Ins.FirstPicture.Shown;
}

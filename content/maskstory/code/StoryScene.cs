using Lumwick.Platform.UI;
using Story;
using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// The story's scene: it names the script types of its two interactives, and lets the star of the little interactive show
/// while its clip loops and complete it when tapped; it gives each lesson gate its way back and the back key the meaning of
/// the story's back button, keeps the controls through the end of each clip, and tells the release log which clip shows.
/// </summary>
[SceneEntrance("story")]
public sealed class StoryScene : SScene
{
    public const string Paint = "scenes/paint.scene.json";
    public const string Garden = "scenes/garden.scene.json";

    /// <summary>The lesson gates, by their nodes under the story's canvas.</summary>
    private static readonly string[] Gates = ["LearnGate", "PracticeGate"];

    /// <summary>What comes over the clips within the story's own scene.</summary>
    private static readonly string[] Overlays = ["Bubbles", .. Gates];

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

        // The gates hide the story's buttons while they play, so each has a back button of its own that leaves as the story's does.
        var ui = MaskUIStoryManager.Ins;
        foreach (var gate in Gates)
            ui.Transform.Find(gate + "/Gate back")!.Node.GetComponent<Button>()!.Clicked.AddListener(ui.ExitGame);

        new SceneNode("Back key").AddComponent<StoryBackKey>();
        new SceneNode("Controls to the end").AddComponent<ControlsToTheEnd>();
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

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
    /// The paint room's own clip while it plays; otherwise the story's clip while it plays with nothing over it: not dimmed
    /// under a room, nor under the bubbles or a lesson's gate.
    /// </summary>
    private static (VideoPlayer, RectInt?)? Shown()
    {
        if (Scene.HasSession || !MaskVideoManager.HasIns || !MaskUIStoryManager.HasIns)
            return null;

        if (SceneNode.Find("Paint room") is not null)
        {
            return SceneNode.Find("Paint room/Room/Video") is { } screen && screen.GetComponent<MaskVideoLoadActive>()?.Player is { IsPlaying: true } paint
                ? (paint, OnScreen((RectTransform)screen.Transform))
                : null;
        }

        var covered = MaskUIStoryManager.Ins.MaskVideo is { ActiveSelf: true } || SceneNode.Find("Garden") is not null
            || SceneNode.Find("Bubbles") is not null || SceneNode.Find("LearnGate") is not null || SceneNode.Find("PracticeGate") is not null;
        return !covered && MaskVideoManager.Ins.currentVideoData?.VideoPlayer is { IsPlaying: true } player ? (player, null) : null;
    }

    /// <summary>The loading view stays until the first clip plays.</summary>
    protected override Task OnLoadAsync() => MaskVideoManager.Ins.FirstPicture.Shown;

    /// <summary>Where a picture stands, in screen pixels from the top left.</summary>
    private static RectInt OnScreen(RectTransform place)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        place.GetWorldCorners(corners);
        var (left, top) = ((int)MathF.Round(corners[0].x), (int)MathF.Round(Screen.Height - corners[2].y));
        return new RectInt(left, top, (int)MathF.Round(corners[2].x - corners[0].x), (int)MathF.Round(corners[2].y - corners[0].y));
    }
}

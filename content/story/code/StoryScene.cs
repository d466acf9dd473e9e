using Lumwick.Orvu.Kits;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform.UI;
using Story;

namespace ColourStory;

/// <summary>
/// The story's scene: it tells the story which script type runs its big interactive, the child in the device's language what
/// to do at the star, and the release log which clip shows. Every clip that is not idle starts with the controls shown, the
/// back button among them, and the last one ends on an ending that leads home or plays the story again.
/// </summary>
[SceneEntrance("story")]
public sealed class StoryScene : SScene
{
    public const string Cake = "scenes/cake.scene.json";

    // Within this of fully shown, the controls are left as they are: a show then would hide them, as a tap does.
    private const float Shown = 0.99f;

    protected override void OnAssemble()
    {
        StoryModel.AddTypeMapping(Cake, typeof(CakeScene).FullName!);
        var story = StoryVideoPlayerManager.Ins;

        // The idle clips copy their star with its words, so the words are set once on the star they copy.
        if (Sys.Info.Language == "zh")
        {
            foreach (var clip in story.InteractiveParameters)
            {
                if (clip.LittleInteractive?.Transform.Find("Words/Text")?.Node.GetComponent<Text>() is { } words)
                    words.Content = "点一下星星！";
            }
        }

        var hub = StoryVideoPlayerEvent.Ins;
        hub.VideoStartPlayEvent += ShowControls;
        hub.LoopPointReachedEvent += EndOnTheEnding;

        // A clip shows uncovered while it plays out of a transition and the cake room.
        new SceneNode("Clip teller").AddComponent<ClipTeller>().Shown = static () =>
            !Scene.HasSession && !SceneTrans.IsRuning && VideoPlayerManager.HasIns
            && VideoPlayerManager.Ins.CurrentVideoPlayer is { IsPlaying: true } player && SSubScene.Current is null
                ? (player, null)
                : null;
    }

    /// <summary>The loading view stays until the first clip plays.</summary>
    protected override Task OnLoadAsync() => StoryVideoPlayerManager.Ins.FirstPicture.Shown;

    /// <summary>
    /// A clip that follows a star or the cake room would start with the controls faded out, as the idle clip left them, and so
    /// without a way back until a tap; they fade in as they do at the first clip.
    /// </summary>
    private static void ShowControls(int clip)
    {
        var ui = StoryVideoPlayerUI.Ins;
        if (!StoryVideoPlayerManager.Ins.InteractiveParameters[clip].IsIdle && ui.ControlsGroup is { Alpha: < Shown })
            ui.Show();
    }

    /// <summary>
    /// Once the last clip has played to its end, the story's leaving shows the ending instead, under which the controls give way
    /// as they do for the cake room; a back press before then still leaves at once.
    /// </summary>
    private static void EndOnTheEnding(int clip)
    {
        var story = StoryVideoPlayerManager.Ins;
        if (clip != story.InteractiveParameters.Count - 1 || story.HasExited)
            return;

        StoryEvent.CustomExitEvent = static () =>
        {
            var ui = StoryVideoPlayerUI.Ins;
            ui.Kill();
            ui.EnterBigInteractive();
            ui.Transform.Find("Ending")!.Node.GetComponent<StoryEnding>()!.Show(static () => TPKMTunnel.Caster?.Send(MessageNames.Quit));
        };
    }
}

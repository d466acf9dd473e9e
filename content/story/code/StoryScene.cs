using Lumwick.Orvu.Kits;
using Lumwick.Platform.UI;
using Story;

namespace ColourStory;

/// <summary>
/// The story's scene: it tells the story which script type runs its big interactive, the child in the device's language what
/// to do at the star, and the release log which clip shows.
/// </summary>
[SceneEntrance("story")]
public sealed class StoryScene : SScene
{
    public const string Cake = "scenes/cake.scene.json";

    protected override void OnAssemble()
    {
        StoryModel.AddTypeMapping(Cake, typeof(CakeScene).FullName!);

        // The idle clips copy their star with its words, so the words are set once on the star they copy.
        if (Sys.Info.Language == "zh")
        {
            foreach (var clip in StoryVideoPlayerManager.Ins.InteractiveParameters)
            {
                if (clip.LittleInteractive?.Transform.Find("Words/Text")?.Node.GetComponent<Text>() is { } words)
                    words.Content = "点一下星星！";
            }
        }

        // A clip shows uncovered while it plays out of a transition and the cake room.
        new SceneNode("Clip teller").AddComponent<ClipTeller>().Shown = static () =>
            !Scene.HasSession && !SceneTrans.IsRuning && VideoPlayerManager.HasIns
            && VideoPlayerManager.Ins.CurrentVideoPlayer is { IsPlaying: true } player && SSubScene.Current is null
                ? (player, null)
                : null;
    }

    /// <summary>The loading view stays until the first clip plays.</summary>
    protected override Task OnLoadAsync() => StoryVideoPlayerManager.Ins.FirstPicture.Shown;
}

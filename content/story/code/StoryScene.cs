using Story;

namespace ColourStory;

/// <summary>The story's scene: it tells the story which script type runs its big interactive.</summary>
[SceneEntrance("story")]
public sealed class StoryScene : SScene
{
    public const string Cake = "scenes/cake.scene.json";

    protected override void OnAssemble() => StoryModel.AddTypeMapping(Cake, typeof(CakeScene).FullName!);

    /// <summary>The loading view stays until the first clip plays.</summary>
    protected override Task OnLoadAsync() => StoryVideoPlayerManager.Ins.FirstPicture.Shown;
}

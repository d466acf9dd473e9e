using Lumwick.Platform.UI;
using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// The mask interactive, shown over the dimmed clip: it plays the painting video that the story prepared while the clip ran,
/// and the tick hands the child back; the room stays on screen 1.5 s more while the next clip starts.
/// </summary>
public sealed class PaintScene : SSubScene
{
    public const float StayAfterReturn = 1.5f;

    protected override void OnAssemble()
    {
        var screen = TPKMObjectRegistry.GetByID("paint-video")!;
        var texture = new RenderTexture(320, 180);
        screen.GetComponent<RawImage>()!.Texture = texture;
        screen.SetActive(false);
        var player = screen.AddComponent<VideoPlayer>();
        (player.PlayOnEnable, player.RenderMode, player.TargetTexture) = (false, VideoRenderMode.RenderTexture, texture);
        var video = screen.AddComponent<MaskVideoLoadActive>();
        video.VideoName = "paint.mp4";
        screen.SetActive(true);
        video.play();
        TPKMObjectRegistry.GetByID("done")!.GetComponent<Button>()!.Clicked.AddListener(() => MaskStoryEvent.MaskInteractiveBack(StayAfterReturn));
    }
}

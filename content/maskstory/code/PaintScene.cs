using Lumwick.Platform.UI;
using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// The mask interactive, shown over the dimmed clip: it plays the painting video that the story prepared while the clip ran,
/// over and over, so that the picture is painted again while the child watches; the tick, which breathes under a line that
/// says to tap it, hands the child back, and the room goes as the next clip shows.
/// </summary>
public sealed class PaintScene : SSubScene
{
    private const float PulseSeconds = 0.6f;
    private const float PulseScale = 1.1f;

    private Transform _tick = null!;
    private RectTransform _screen = null!;
    private MaskVideoLoadActive _video = null!;

    /// <summary>The room's own clip while it plays, and where it stands in screen pixels from the top left.</summary>
    public (VideoPlayer, RectInt?)? ShownClip()
    {
        if (_video.Player is not { IsPlaying: true } player)
            return null;

        Span<Vector3> corners = stackalloc Vector3[4];
        _screen.GetWorldCorners(corners);
        var (left, top) = ((int)MathF.Round(corners[0].x), (int)MathF.Round(Screen.Height - corners[2].y));
        return (player, new RectInt(left, top, (int)MathF.Round(corners[2].x - corners[0].x), (int)MathF.Round(corners[2].y - corners[0].y)));
    }

    protected override void OnAssemble()
    {
        var screen = TPKMObjectRegistry.GetByID("paint-video")!;
        var texture = new RenderTexture(320, 180);
        screen.GetComponent<RawImage>()!.Texture = texture;
        screen.SetActive(false);
        var player = screen.AddComponent<VideoPlayer>();
        (player.PlayOnEnable, player.RenderMode, player.TargetTexture) = (false, VideoRenderMode.RenderTexture, texture);
        _screen = (RectTransform)screen.Transform;
        _video = screen.AddComponent<MaskVideoLoadActive>();
        _video.VideoName = "paint.mp4";
        screen.SetActive(true);
        _video.play(() => _video.Player?.Loop = true);
        _tick = TPKMObjectRegistry.GetByID("done")!.Transform;
        _tick.Node.GetComponent<Button>()!.Clicked.AddListener(() => StoryAnswers.ReturnFromTheRoom(_tick.Root.Node));
        TPKMObjectRegistry.GetByID("paint hint")!.GetComponent<Text>()!.Content =
            Sys.Info.Language == "zh" ? "看一看，再点绿色的勾！" : "Watch, then tap the green tick!";
        _tick.TweenScale(new Vector3(PulseScale, PulseScale, 1), PulseSeconds).WithLoops(Tween.Forever, TweenLoop.Yoyo)
            .WithEase(TweenEase.InOutSine);
    }

    protected override void OnPrepareDispose() => Tweens.Kill(_tick);
}

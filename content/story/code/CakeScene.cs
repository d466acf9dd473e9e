using Lumwick.Platform.UI;
using Story;

namespace ColourStory;

/// <summary>
/// The big interactive: a tap on the cake hands the child back to the story, and the back button, as everywhere, leads home.
/// </summary>
public sealed class CakeScene : SSubScene
{
    private const float PulseSeconds = 0.6f;
    private const float PulseScale = 1.06f;

    private Transform _cake = null!;

    protected override void OnAssemble()
    {
        _cake = TPKMObjectRegistry.GetByID("cake")!.Transform;
        _cake.Node.GetComponent<Button>()!.Clicked.AddListener(StoryEvent.BigInteractiveBack);
        TPKMObjectRegistry.GetByID("cake back")!.GetComponent<Button>()!.Clicked.AddListener(() => StoryVideoPlayerManager.Ins.Back());
        TPKMObjectRegistry.GetByID("cake hint")!.GetComponent<Text>()!.Content =
            Sys.Info.Language == "zh" ? "点一下蛋糕！" : "Tap the cake!";

        // The cake breathes, so that a child sees what to tap.
        _cake.TweenScale(new Vector3(PulseScale, PulseScale, 1), PulseSeconds).WithLoops(Tween.Forever, TweenLoop.Yoyo)
            .WithEase(TweenEase.InOutSine);
    }

    protected override void OnPrepareDispose() => Tweens.Kill(_cake);
}

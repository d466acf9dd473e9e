using App.Main;
using Lumwick.Platform.UI;
using Story;

namespace ColourStory;

/// <summary>
/// The big interactive: a tap on the cake bakes it and hands the child back to the story, and the back button, as everywhere,
/// leads home; so does the back key.
/// </summary>
public sealed class CakeScene : SSubScene
{
    private const float PulseSeconds = 0.6f;
    private const float PulseScale = 1.06f;

    private Transform _cake = null!;
    private SceneNode _back = null!;

    protected override void OnAssemble()
    {
        _cake = TPKMObjectRegistry.GetByID("cake")!.Transform;
        _cake.Node.GetComponent<Button>()!.Clicked.AddListener(Bake);
        _back = TPKMObjectRegistry.GetByID("cake back")!;
        _back.GetComponent<Button>()!.Clicked.AddListener(() => StoryVideoPlayerManager.Ins.Back());
        StoryVideoPlayerEvent.Ins.EnterBigInteractiveEvent += TakeTheBackKey;
        TPKMObjectRegistry.GetByID("cake hint")!.GetComponent<Text>()!.Content =
            Sys.Info.Language == "zh" ? "点一下蛋糕！" : "Tap the cake!";

        // The cake breathes, so that a child sees what to tap.
        _cake.TweenScale(new Vector3(PulseScale, PulseScale, 1), PulseSeconds).WithLoops(Tween.Forever, TweenLoop.Yoyo)
            .WithEase(TweenEase.InOutSine);
    }

    protected override void OnPrepareDispose()
    {
        // A story that is leaving may have gone first; asking for its hub then would make a bare one.
        if (StoryVideoPlayerEvent.HasIns)
            StoryVideoPlayerEvent.Ins.EnterBigInteractiveEvent -= TakeTheBackKey;

        Tweens.Kill(_cake);
    }

    /// <summary>
    /// The cake is baked once tapped, whatever comes after: the story would count its room done only once the next clip starts,
    /// and a child who leaves, or whose device dies, on the way back would find it to bake again. So the progress that clip
    /// gives is kept at the tap, on disk before the way back begins; the next clip's start then finds it kept. A write that
    /// fails is logged and leaves the child on the way back all the same, the progress kept in memory for the next save.
    /// </summary>
    private static void Bake()
    {
        try
        {
            if (StoryVideoPlayerManager.HasIns && StoryVideoPlayerUI.HasIns && StoryVideoPlayerUI.Ins.StoryProgressBar is { } strip)
            {
                var story = StoryVideoPlayerManager.Ins;
                if (story.CurrentIndex + 1 < story.InteractiveParameters.Count)
                {
                    strip.SaveDataAndUpdateState(story.CurrentIndex + 1);
                    Save.Provider.Save();
                }
            }
        }
        finally
        {
            StoryEvent.BigInteractiveBack();
        }
    }

    /// <summary>
    /// The story answers the back key in a big interactive by handing back to the story, from as the room shows; the room's
    /// back button, marked then, is the newer answer and takes the key.
    /// </summary>
    private void TakeTheBackKey(string _)
    {
        if (_back.GetComponent<OnScreenBack>() is null)
            _back.AddComponent<OnScreenBack>();
    }
}

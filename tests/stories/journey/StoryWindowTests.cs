using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using Story;

namespace Orvu.Stories.Tests;

/// <summary>
/// The sample story in a real window: the loading view hands over to the first clip with no black frame and covers none of
/// it; every frame of a clip shows a clip's colour, also as one clip hands over to the next, and when the star is tapped as its
/// clip starts; the star of an idle clip shows only with its clip; and the picture of every clip moves, up to the ending that
/// leads home.
/// </summary>
public sealed class StoryWindowTests : IDisposable
{
    /// <summary>Frames that are all checked after a clip's end and after the start of the next; others one in ten.</summary>
    private const int NearFrames = 20;

    private static readonly Color[] Clips = [.. new[] { 0xd03030, 0x30b040, 0x3050d0, 0xe0c020, 0x9040c0 }.Select(Rgb)];

    /// <summary>The clips before the idle ones, which have no star; the last clip's balloons rise right of the middle.</summary>
    private static readonly int[] Starless = [0, 2];

    private readonly StoryApp _app = new(window: true);
    private readonly List<string> _wrong = [];
    private readonly ClipMotion _motion = new();

    /// <summary>The middle, where the star stands, of frames that show a clip without a star.</summary>
    private readonly List<(int Frame, int Clip, Color Middle)> _starless = [];
    private int _checked;
    private bool _started;
    private int _near;
    private bool _attached;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Every_frame_of_the_clips_shows_a_clip_colour_across_each_switch()
    {
        // The hub is there before the first clip starts, which the loading view may hide until the story is entered.
        _app.EveryFrame = () =>
        {
            Attach();
            Inspect();
        };
        _app.Enter();
        _app.RunUntilClip(1);
        _app.RunUntil(() => SceneNode.Find("Star") is not null);
        Snapshot("story-idle.png");
        var idle = Graphics.ReadPixels(RenderTargetId.CameraTarget);
        var star = Middle(idle);
        idle.DestroyNow();
        Assert.False(Near(star, Clips[1]), "the star is not in the middle");

        // The idle clip plays for a while, as a child looks before tapping.
        var look = 60;
        _app.RunUntil(() => --look < 0);
        _app.Tap("Star");
        _app.RunUntil(() => SceneNode.Find("Cake") is not null && !SceneTrans.IsRuning);
        _app.Tap("Cake");
        _app.RunUntilClip(3);
        var wait = 90;
        _app.RunUntil(() => --wait < 0);
        _app.Tap("Star");
        _app.Tap("Ending home");
        _app.RunUntilHome();

        Assert.True(_checked > 40, $"only {_checked} frames were checked");
        Assert.True(_wrong.Count == 0, string.Join('\n', _wrong.Take(10)));
        Assert.Equal([0, 1, 2, 3, 4], _motion.Moved.Order());
        var stars = _starless.Where(frame => Near(frame.Middle, star))
            .Select(frame => $"frame {frame.Frame} of clip {frame.Clip}");
        Assert.Empty(stars);
    }

    [Fact]
    public void The_loading_view_hands_over_to_the_first_clip_with_no_black_frame_and_covers_none_of_it() =>
        StoryStart.HandsOverWithoutAGap(_app, StoryApp.Id, () => StoryApp.IsStoryRunning, Clips[0], (480, 180));

    /// <summary>Listens to the story's hub from the frame it is there on.</summary>
    private void Attach()
    {
        if (_attached || !StoryVideoPlayerEvent.HasIns)
            return;

        _attached = true;
        var hub = StoryVideoPlayerEvent.Ins;
        hub.VideoStartPlayEvent += _ => (_started, _near) = (true, NearFrames);
        hub.LoopPointReachedEvent += _ => _near = NearFrames;
    }

    /// <summary>A frame of a clip, out of any transition, shows a clip's colour beside the middle, where no control stands.</summary>
    private void Inspect()
    {
        if (!_started || (--_near < 0 && Time.FrameCount % 10 != 0) || !StoryApp.IsStoryRunning || !VideoPlayerManager.HasIns || VideoPlayerManager.Ins.CurrentVideoPlayer is not { IsPrepared: true }
            || Scenes.FindComponents<SceneTrans>().Count > 0 || SceneNode.Find("Cake") is not null || SceneNode.Find("Story/Canvas") is null
            || SceneNode.Find("Ending") is not null)
            return;

        var picture = Graphics.ReadPixels(RenderTargetId.CameraTarget);
        var pixel = picture.GetPixel(picture.Width * 5 / 8, picture.Height / 2);
        _checked++;
        var clip = StoryVideoPlayerManager.Ins.CurrentIndex;
        if (Near(pixel, Clips[clip]))
            _motion.Note(clip, picture);
        foreach (var starless in Starless.Where(shown => Near(pixel, Clips[shown])))
            _starless.Add((Time.FrameCount, starless, Middle(picture)));
        if (!Array.Exists(Clips, clip => Near(pixel, clip)))
        {
            var players = string.Join(' ', Scenes.FindComponents<VideoPlayer>().Select(p => $"[{p.Node.Name} cam={p.TargetCamera is not null} play={p.IsPlaying} f={p.Frame} t={p.Time:F2}]"));
            _wrong.Add($"frame {Time.FrameCount}, clip {StoryVideoPlayerManager.Ins.CurrentIndex}: {pixel} {players}");
            if (_wrong.Count == 1)
                Snapshot("story-wrong-frame.png");
        }
    }

    /// <summary>The middle of the star of the idle clips, counted from the bottom left.</summary>
    private static Color Middle(Texture2D picture) => picture.GetPixel(picture.Width / 2, picture.Height * 4 / 9);

    private static bool Near(Color pixel, Color clip) =>
        Math.Max((pixel - clip).MaxComponent, (clip - pixel).MaxComponent) <= 0.08f;

    private static Color Rgb(int hex) => new Color32((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex, byte.MaxValue);

    private static void Snapshot(string name) =>
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), name), Graphics.ReadPixels(RenderTargetId.CameraTarget).EncodePng());
}

using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using StoryPlus;

namespace Orvu.Stories.Tests;

/// <summary>
/// The sample mask story in a real window of 640 x 360, pixels read back: the hand-over from the loading view to the first
/// clip, the picture of every clip moving as the story plays to its end, the dimming behind the mask interactive, a return with
/// a delay under which the next clip already plays, and the slide row that shows once an interactive is completed.
/// </summary>
public sealed class MaskStoryWindowTests : IDisposable
{
    private const string Paint = "scenes/paint.scene.json";
    private const string Garden = "scenes/garden.scene.json";

    /// <summary>The paint room's own clip, noted after the story's seven.</summary>
    private const int PaintIndex = 7;

    /// <summary>What comes over the clips at times: the rooms, the bubbles into the garden, the two lesson gates and the ending.</summary>
    private static readonly string[] Overlays = ["Paint room", "Garden", "Bubbles", "LearnGate", "PracticeGate", "Ending"];

    /// <summary>Left of the paint room and below the buttons: only the clip or the dimming mask is drawn there.</summary>
    private static readonly (int X, int Y) Side = (40, 180);

    /// <summary>Inside the paint room, away from its video, its colours and the star of the next clip.</summary>
    private static readonly (int X, int Y) Room = (200, 180);

    /// <summary>The middle of the slide row at the top.</summary>
    private static readonly (int X, int Y) Row = (320, 325);

    /// <summary>The background of the first clip.</summary>
    private static readonly Color Red = new Color32(0xd0, 0x30, 0x30, byte.MaxValue);

    private readonly string _data = Directory.CreateTempSubdirectory("orvu-maskwindow-").FullName;
    private readonly MaskStoryApp _app;
    private Texture2D? _frame;

    public MaskStoryWindowTests() => _app = new MaskStoryApp(_data, window: true);

    public void Dispose()
    {
        _frame?.DestroyNow();
        _app.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_loading_view_hands_over_to_the_first_clip_with_no_black_frame_and_covers_none_of_it() =>
        StoryStart.HandsOverWithoutAGap(_app.App, MaskStoryApp.Id, () => MaskStoryApp.IsRunning, Red, Side);

    [Fact]
    public void The_picture_of_every_clip_moves_as_the_story_plays_to_its_end()
    {
        // The clips' flowers turn and trees sway, which a fine grid sees. The slide row at the top, the lesson buttons at the
        // bottom and the star in the middle come and go over the clips.
        var motion = new ClipMotion(
            grid: 32, (x, y) => y is > 0.1f and < 0.9f && !(x is > 0.35f and < 0.65f && y is > 0.25f and < 0.75f));
        _app.App.EveryFrame = () =>
        {
            var paint = PaintClip();
            if (Time.FrameCount % 5 != 0 || !MaskStoryApp.IsRunning || (paint is null && (MaskStoryApp.CurrentIndex < 0 || IsCovered())))
                return;

            var picture = Graphics.ReadPixels(RenderTargetId.CameraTarget);
            motion.Note(paint is null ? MaskStoryApp.CurrentIndex : PaintIndex, picture, paint);
            picture.DestroyNow();
        };
        _app.Enter();
        _app.RunUntilLoaded(Paint);
        Run(0.6);
        _app.Tap("done");
        _app.RunUntilClip(2);
        Run(1.6);
        _app.Tap("star");
        _app.RunUntilLoaded(Garden);
        Run(0.6);
        _app.Tap("flower");
        _app.App.Tap("Ending home");
        _app.RunUntil(() => RunningSubApp.Id != MaskStoryApp.Id && !JQV.Scene.HasSession);
        _app.App.EveryFrame = null;

        // The cyan clip starts under the bubbles from the garden and outlasts them.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, PaintIndex], motion.Moved.Order());
    }

    [Fact]
    public void The_mask_dims_in_half_a_second_and_a_delayed_return_plays_on_under_the_room_with_the_row_shown_after()
    {
        _app.Enter();
        _app.App.Tap(new Vector2(320, 180));
        Run(0.5);
        var red = Pixel(Side);
        Assert.True(Near(red, Pixel(Row)), $"the row shows before any completion: {Pixel(Row)} over {red}");

        _app.FinishClip();
        _app.RunUntilClip(1);
        Run(0.1);
        var green = Pixel(Side);
        _app.SkipToEnd();
        var dimming = new List<(float Seconds, float Share)>();
        var start = -1f;
        _app.App.EveryFrame = () =>
        {
            if (!MaskStoryApp.Ui.MaskVideo!.ActiveSelf)
                return;

            start = start < 0 ? Time.UnscaledNow : start;
            dimming.Add((Time.UnscaledNow - start, Read(Side).g / green.g));
        };
        _app.RunUntilLoaded(Paint);
        Run(0.8);
        _app.App.EveryFrame = null;
        Snapshot("mask-story-paint.png");

        Assert.InRange(dimming[0].Share, 0.85f, 1.05f);
        Assert.All(dimming.Zip(dimming.Skip(1)), pair => Assert.True(pair.Second.Share <= pair.First.Share + 0.02f));
        Assert.All(dimming.Where(entry => entry.Seconds < 0.25f), entry => Assert.True(entry.Share > 0.3f, $"{entry}"));
        Assert.All(dimming.Where(entry => entry.Seconds >= 0.5f + 1.5f / 60), entry => Assert.InRange(entry.Share, 0.17f, 0.23f));
        Assert.True(IsRoom(Pixel(Room)), $"the paint room is not shown: {Pixel(Room)}");

        // A return with a stay of 1.5 s, which the sample's tick does not ask for: the next clip plays at once beside the room,
        // and the back button is dead.
        MaskStoryEvent.MaskInteractiveBack(1.5f);
        _app.RunUntilClip(2);
        Run(0.1);
        var blue = Pixel(Side);
        Assert.True(blue.b > 0.6f && blue.r < 0.3f, $"the next clip is not on: {blue}");
        Assert.True(IsRoom(Pixel(Room)), "the room has gone at once");
        Snapshot("mask-story-return.png");
        _app.Tap(MaskStoryApp.Ui.BackButton!);
        Run(0.9);
        Assert.True(IsRoom(Pixel(Room)), "the room has gone before its stay ended");
        Assert.True(MaskStoryApp.IsRunning);
        Assert.Equal(0, _app.Sent("mask-story-back"));

        Run(0.5);
        var side = Pixel(Side);
        Assert.True(Near(side, Read(Room)), $"the room stays after its stay: {Read(Room)} beside {side}");
        Assert.True(Near(side, Read(Row)), "the row shows in a little interactive");

        // The next clip that is not a little interactive shows the row, now that one interactive is completed.
        _app.Tap("star");
        _app.RunUntilClip(3);
        side = Pixel(Side);
        var row = Read(Row);
        Assert.True(Math.Max((row - side).MaxComponent, (side - row).MaxComponent) > 0.3f, $"the row is hidden after the first completion: {row} beside {side}");
        Snapshot("mask-story-row.png");
    }

    /// <summary>
    /// The yellow clip hands over to the purple one with no black frame, whether the purple clip stands ready when the yellow one
    /// ends or is still being prepared: at a calm machine's frame rate and at the slowest that the clock lets frames be, with
    /// the yellow clip whole or cut to its last tenth of a second as it starts, as when the picture follows the sound's clock
    /// through frames longer than that and a clip passes in fewer frames than the next one takes to prepare.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(3, false)]
    [InlineData(60, true)]
    [InlineData(3, true)]
    public void The_yellow_clip_hands_over_to_the_purple_one_with_no_black_frame(int framesASecond, bool cutShort)
    {
        _app.Enter();
        _app.EnterPaint();
        _app.Tap("done");
        _app.RunUntilClip(2);
        Run(1.6);
        _app.Tap("star");
        var black = new List<string>();
        _app.App.EveryFrame = () =>
        {
            var pixel = Read(Side);
            if (pixel.MaxComponent < 0.05f)
                black.Add($"frame {Time.FrameCount}, clip {MaskStoryApp.CurrentIndex}: {pixel}");
        };
        var (cut, purpleFrames) = (!cutShort, 0);
        _app.App.RunUntil(() =>
        {
            if (!cut && Playing(3))
            {
                cut = true;
                _app.SkipToEnd();
            }

            purpleFrames += purpleFrames > 0 || Playing(4) ? 1 : 0;
            return purpleFrames > framesASecond / 3;
        }, 1.0 / framesASecond);
        _app.App.EveryFrame = null;

        Assert.True(black.Count == 0, $"{black.Count} black frames: " + string.Join('\n', black.Take(10)));

        static bool Playing(int clip) =>
            MaskStoryApp.CurrentIndex == clip && MaskStoryApp.Videos.currentVideoData?.VideoPlayer is { IsPlaying: true };
    }

    /// <summary>Runs the window for that many seconds of the stepped clock.</summary>
    private void Run(double seconds)
    {
        var end = Time.UnscaledNow + seconds;
        _app.RunUntil(() => Time.UnscaledNow >= end - 1e-4);
    }

    /// <summary>A pixel of the frame just shown, counted from the bottom left.</summary>
    private Color Pixel((int X, int Y) at)
    {
        _app.RunUntil(() => true);
        return Read(at);
    }

    private Color Read((int X, int Y) at)
    {
        _frame?.DestroyNow();
        _frame = Graphics.ReadPixels(RenderTargetId.CameraTarget);
        return _frame.GetPixel(at.X, at.Y);
    }

    /// <summary>Where the paint room's own clip stands while it plays, in pixels from the bottom left.</summary>
    private static RectInt? PaintClip()
    {
        if (SceneNode.Find("Paint room/Room/Video") is not { } screen || screen.GetComponent<MaskVideoLoadActive>()?.Player is not { IsPlaying: true })
            return null;

        Span<Vector3> corners = stackalloc Vector3[4];
        ((Lumwick.Platform.UI.RectTransform)screen.Transform).GetWorldCorners(corners);
        return new RectInt((int)corners[0].x, (int)corners[0].y, (int)(corners[2].x - corners[0].x), (int)(corners[2].y - corners[0].y));
    }

    /// <summary>Whether something other than the clip shows: the dimming, a room, the bubbles or a gate, or no clip plays.</summary>
    private static bool IsCovered() =>
        MaskStoryApp.Ui.MaskVideo!.ActiveSelf || Array.Exists(Overlays, name => SceneNode.Find(name) is not null)
        || MaskStoryApp.Videos.currentVideoData?.VideoPlayer is not { IsPlaying: true };

    /// <summary>The room is nearly opaque white: what lies below it only tints it.</summary>
    private static bool IsRoom(Color pixel) => pixel.r > 0.8f && pixel.g > 0.8f && pixel.b > 0.8f;

    private static bool Near(Color a, Color b) => Math.Max((a - b).MaxComponent, (b - a).MaxComponent) < 0.05f;

    private void Snapshot(string name) => File.WriteAllBytes(Path.Combine(Path.GetTempPath(), name), _frame!.EncodePng());
}

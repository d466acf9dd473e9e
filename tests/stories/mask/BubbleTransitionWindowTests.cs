using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using StoryPlus;

namespace Orvu.Stories.Tests;

/// <summary>
/// The bubbles of the sample mask story's garden in a real window of 640 x 360: the copy that covers the switch, its freeze,
/// its end two seconds after the release, fog that stays off, and a story left during the switch.
/// </summary>
public sealed class BubbleTransitionWindowTests : IDisposable
{
    private const string Garden = "scenes/garden.scene.json";

    private readonly string _data = Directory.CreateTempSubdirectory("orvu-bubbles-").FullName;
    private readonly MaskStoryApp _app;
    private Texture2D? _frame;

    public BubbleTransitionWindowTests() => _app = new MaskStoryApp(_data, window: true);

    private static List<MaskQipaoTrans> Copies => Scenes.FindComponents<MaskQipaoTrans>();

    public void Dispose()
    {
        _frame?.DestroyNow();
        _app.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_copy_covers_the_switch_into_the_garden_and_goes_two_seconds_after_its_release_leaving_fog_off_and_the_book_turns()
    {
        ReachPurpleClip();
        RenderSettings.Fog = true;
        var before = Bubbly(Shot());
        _app.FinishClip(0.15);
        var copy = Assert.Single(Copies);
        Assert.True(copy.Node.ActiveInHierarchy);
        Assert.False(RenderSettings.Fog);
        Run(0.2);
        var shown = Bubbly(Shot());
        Snapshot("bubbles-enter.png");
        Assert.True(shown > before + 200, $"{shown} bubble pixels against {before} before");

        // The garden is in place: the copy was released at the end of that frame, and has gone two seconds later.
        _app.RunUntilLoaded(Garden);
        var released = Time.RealNow;
        Run(1.9);
        Assert.Single(Copies);
        _app.RunUntil(() => Copies.Count == 0);
        Assert.InRange(Time.RealNow - released, 1.9f, 2.2f);
        Run(0.2);
        Assert.True(Bubbly(Shot()) < 50, "bubbles are left over the garden");
        Snapshot("bubbles-garden.png");
        Assert.False(RenderSettings.Fog);

        // The garden's picture book, on the page-turn shader of the built-in resources: halfway through a turn, the front
        // page still shows at its left edge and the back of the page over the rest of its left half.
        var book = (X: 150, Y: 240);
        var front = Shot().GetPixel(book.X, book.Y);
        _app.Tap("turn");
        Run(0.35);
        var frame = Shot();
        Snapshot("garden-book-turning.png");
        var row = Enumerable.Range(book.X - 90, 90).Select(x => frame.GetPixel(x, book.Y)).ToList();
        Assert.Contains(row, pixel => Near(front, pixel));
        Assert.Contains(row, pixel => !Near(front, pixel) && pixel.r > 0.8f && pixel.g > 0.75f);
        Run(0.6);
        Assert.False(Near(front, Shot().GetPixel(book.X, book.Y)));
    }

    [Fact]
    public void A_copy_not_yet_released_freezes_its_cloud_after_a_second_and_a_story_left_meanwhile_takes_it_along()
    {
        _app.App.RunUntil(() => !JQV.Scene.HasSession);
        Run(1);
        var homeBefore = Upper(Shot());
        ReachPurpleClip();
        _app.FinishClip(0.15);
        _app.RunUntilLoaded(Garden);
        _app.RunUntil(() => Copies.Count == 0);

        // The authored transition, asked for a copy while the garden shows, and not released.
        var authored = MaskStoryApp.Flow.InteractiveParameters[4].TransictionObject!.GetComponent<MaskQipaoTrans>()!;
        SceneNode? made = null;
        authored.CreatTransiction(copy => made = copy, null);
        var cloud = made!.GetComponent<MaskQipaoTrans>()!.pauseParticles.Single();
        Assert.Same(made, cloud.Node.Transform.Parent!.Node);
        Run(0.5);
        Assert.False(cloud.IsPaused);
        Run(0.6);
        Assert.True(cloud.IsPaused);
        var first = Upper(Shot());
        Run(0.4);
        Assert.Equal(first, Upper(Shot()));
        Snapshot("bubbles-frozen.png");

        // The child leaves the story from the garden: no bubbles follow it home. The home screen's interface would hide them
        // from the window, so the scenes are searched as well.
        SubAppSystem.CurrentSubApp!.Caster.Send(MessageNames.Quit);
        _app.App.RunUntil(() => RunningSubApp.Id != MaskStoryApp.Id && !JQV.Scene.HasSession);
        Run(0.5);
        var home = Upper(Shot());
        Snapshot("bubbles-home.png");
        var changed = home.Zip(homeBefore).Count(pair => Math.Max((pair.First - pair.Second).MaxComponent, (pair.Second - pair.First).MaxComponent) > 0.1f);
        Assert.True(changed < home.Length / 10, $"{changed} of {home.Length} pixels of the home screen differ from before the story");
        Assert.Empty(Copies);
    }

    /// <summary>Plays the story up to its purple clip, which ends in the garden.</summary>
    private void ReachPurpleClip()
    {
        _app.Enter();
        _app.EnterPaint();
        _app.PlayOnPastTheStar();
        _app.FinishClip();
        _app.RunUntilClip(4);
    }

    private void Run(double seconds)
    {
        var end = Time.RealNow + seconds;
        _app.RunUntil(() => Time.RealNow >= end - 1e-4);
    }

    private Texture2D Shot()
    {
        _app.RunUntil(() => true);
        _frame?.DestroyNow();
        return _frame = Graphics.ReadPixels(RenderTargetId.CameraTarget);
    }

    /// <summary>Pixels of the bubbles' white rims and highlights, which neither the clips nor the garden have.</summary>
    private static int Bubbly(Texture2D frame)
    {
        var count = 0;
        for (var y = 40; y < frame.Height - 80; y += 2)
        {
            for (var x = 0; x < frame.Width; x += 2)
            {
                var pixel = frame.GetPixel(x, y);
                if (pixel.r > 0.9f && pixel.g > 0.9f && pixel.b > 0.9f)
                    count++;
            }
        }

        return count;
    }

    /// <summary>The upper two thirds of the frame, above the rising bubbles.</summary>
    private static Color[] Upper(Texture2D frame)
    {
        var pixels = new List<Color>();
        for (var y = frame.Height / 3; y < frame.Height; y += 3)
        {
            for (var x = 0; x < frame.Width; x += 3)
                pixels.Add(frame.GetPixel(x, y));
        }

        return [.. pixels];
    }

    private static bool Near(Color a, Color b) => Math.Max((a - b).MaxComponent, (b - a).MaxComponent) < 0.06f;

    private void Snapshot(string name) => File.WriteAllBytes(Path.Combine(Path.GetTempPath(), name), _frame!.EncodePng());
}

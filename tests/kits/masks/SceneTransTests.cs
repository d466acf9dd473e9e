/*
 * Checks the screen transition by frame counts, mask values and pixels. Shrink closes a hole until
 * the mask colour fills the screen, taking Scale from 3 to 0, and Expand opens it again and
 * removes the overlay. By default a shrink takes 0.5 seconds and expands by itself; with
 * autoExpand: false the mask stays closed until it is told to open. Capture steps a frame of its
 * own, which the exact waits allow for.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class SceneTransTests : MaskTest
{
    private const double Frame = 1 / 60.0;

    [Fact]
    public void A_shrink_covers_the_screen_in_its_time_and_an_expand_from_its_callback_opens_it_and_removes_the_overlay()
    {
        SceneTrans.Shrink(() =>
        {
            Calls.Add("shrunk");
            SceneTrans.Expand(onComplete: Note("expanded"));
        }, transitionTime: 0.5f, autoExpand: false);

        var open = Capture("open");
        Host.Advance(0.4 - Frame, Frame);
        var partly = Capture("partly");
        // The frames add up to 0.5 seconds: 1 for the first capture, 23 waited, 1 for the second
        // capture, 4 waited here, and the capture of the closed mask is the 30th. The callback
        // must be silent until that last one and fire during it.
        Host.Advance(0.1 - 2 * Frame, Frame);
        AssertCalls("");
        var closed = Capture("closed");

        AssertCalls("shrunk");
        Assert.Equal(1, Share(open, Backdrop));
        Assert.InRange(Share(partly, Color.Black), 0.2f, 0.9f);
        Assert.Equal(1, Share(closed, Color.Black));
        Assert.True(SceneTrans.IsRuning);

        Host.Advance(0.5, Frame);
        AssertCalls("expanded");
        Assert.False(SceneTrans.IsRuning);
        Assert.Null(Lumwick.Platform.SceneNode.Find("(SceneTrans)"));
        Assert.Equal(1, Share(Capture("reopened"), Backdrop));
    }

    [Fact]
    public void By_default_the_mask_reopens_by_itself_in_four_fifths_of_the_time_and_tells_the_options()
    {
        var options = new SceneTrans.Options { onExpandComplete = Note("expanded"), maskColor = Color.Red };
        SceneTrans.Shrink(Note("shrunk"), options: options);

        Host.Advance(0.5, Frame);
        AssertCalls("shrunk");
        Assert.Equal(1, Share(Capture("red"), Color.Red));
        // The shrink ended at frame 30 and the capture was frame 31, so these 22 reach frame 53.
        // The single step after them is frame 54, at 0.5 + 0.8 * 0.5 = 0.9 seconds.
        Host.Advance(0.4 - 2 * Frame, Frame);
        AssertCalls("");
        Host.Step();
        AssertCalls("expanded");
    }

    [Fact]
    public void A_shrink_started_when_an_expansion_ends_builds_a_fresh_overlay_and_calls_back()
    {
        SceneTrans? first = null;
        var options = new SceneTrans.Options
        {
            onExpandComplete = () => SceneTrans.Shrink(Note("closed again"), transitionTime: 0.2f, autoExpand: false),
        };
        SceneTrans.Shrink(() => first = SceneTrans.GetIns(), transitionTime: 0.2f, options: options);

        // Three legs follow each other: the 0.2 second shrink, its automatic expansion in four
        // fifths of that, 0.16, and the second shrink of 0.2 begun in the expansion's callback.
        // Four spare frames leave room for the changeovers.
        Host.Advance(0.2 + 0.16 + 0.2 + 4 * Frame, Frame);

        AssertCalls("closed again");
        Assert.True(first!.IsDestroyed);
        Assert.NotSame(first, SceneTrans.GetIns());
        Assert.Equal(1, Share(Capture("closed-again"), Color.Black));
    }

    [Fact]
    public void A_kill_during_a_shrink_calls_nobody_and_a_new_shrink_makes_a_fresh_overlay()
    {
        SceneTrans.Shrink(Note("shrunk"), autoExpand: false);
        Host.Advance(0.2, Frame);
        var first = SceneTrans.GetIns();

        SceneTrans.Kill();
        Host.Advance(1, Frame);

        AssertCalls("");
        Assert.False(SceneTrans.IsRuning);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, Share(Capture("killed"), Backdrop));
        SceneTrans.Shrink(null);
        Assert.NotSame(first, SceneTrans.GetIns());
    }

    [Fact]
    public void Overwriting_a_shrink_with_an_expand_goes_on_from_where_the_mask_stands()
    {
        SceneTrans.Shrink(Note("shrunk"), autoExpand: false);
        Host.Advance(0.3, Frame);
        var closing = SceneTrans.GetIns().Scale;

        SceneTrans.Expand(transitionTime: 5);
        // After 0.3 of 0.5 seconds the scale stands near 3 * 0.4 = 1.2. The overwriting expansion
        // starts from there, not from 0, so it needs only the remaining 0.6 of its 1 second.
        SceneTrans.Expand(overwriteAction: true, transitionTime: 1, options: new() { expandEase = TweenEase.Linear });
        Assert.Equal(0.4f * 3, SceneTrans.GetIns().Scale, 0.02f);
        Assert.InRange(closing, 1.1f, 1.3f);

        // Without overwriteAction, this call during a running transition is dropped together with
        // its callback.
        SceneTrans.Shrink(Note("ignored"));
        Host.Advance(0.6 + Frame, Frame);
        AssertCalls("");
        Assert.False(SceneTrans.IsRuning);
    }

    [Fact]
    public void At_time_scale_zero_a_transition_stands_still()
    {
        Time.Scale = 0;
        SceneTrans.Shrink(Note("shrunk"), autoExpand: false);
        Host.Advance(1, Frame);

        AssertCalls("");
        Assert.Equal(3, SceneTrans.GetIns().Scale, 0.001f);
    }

    [Theory]
    [InlineData("linear")]
    [InlineData("kind")]
    [InlineData("curve")]
    [InlineData("other")]
    public void Every_kind_of_ease_runs_the_scale_between_closed_and_open(string kind)
    {
        // The options take an ease as a plain object. A string is no ease, and the transition must
        // still run its full range with it.
        object? ease = kind switch
        {
            "linear" => Lumwick.Zorv.Ease.Linear,
            "kind" => TweenEase.InOutQuad,
            "curve" => KeyframeCurve.Linear(0, 0, 1, 1),
            _ => "no ease",
        };
        var options = new SceneTrans.Options { shrinkEase = ease, expandEase = ease };
        var scales = new List<float>();

        SceneTrans.Shrink(null, options: options);
        for (var frame = 0; frame < 60; frame++)
        {
            Host.Step();
            // Shrink and expansion take 54 of the 60 frames. Those after the end are skipped, so
            // the last scale recorded may fall a little short of 3, as the final range allows.
            if (SceneTrans.IsRuning)
                scales.Add(SceneTrans.GetIns().Scale);
        }

        var lowest = scales.IndexOf(scales.Min());
        Assert.Equal(0, scales[lowest], 0.001f);
        // Zip pairs neighbours and stops at the shorter slice: for 3, 2, 1, 0 it compares 3 with 2
        // and 2 with 1. The step to 0 needs no check, because the list is split at its first
        // minimum.
        Assert.True(scales[..lowest].Zip(scales[1..lowest]).All(pair => pair.First >= pair.Second), "The shrink goes down.");
        Assert.True(scales[lowest..].Zip(scales[(lowest + 1)..]).All(pair => pair.First <= pair.Second), "The expansion goes up.");
        Assert.InRange(scales[^1], 2.5f, 3);
    }

    [Fact]
    public void The_hole_moves_to_a_screen_point_only_while_a_transition_runs()
    {
        // No transition runs yet, so this point must leave no trace; the centre read below comes
        // from the options.
        SceneTrans.SetMaskCenter(new Vector2(10, 10));
        var options = new SceneTrans.Options { shrinkScreenPosition = new Vector2(Width / 2f, Height / 2f) };
        SceneTrans.Shrink(null, autoExpand: false, options: options);
        Host.Step();
        var mask = SceneTrans.GetIns();
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), MaskCenter(mask));

        SceneTrans.SetMaskCenter(new Vector2(0, Height / 2f));
        Assert.Equal(new Vector4(0, 0.5f, 0, 0), MaskCenter(mask));
        Host.Advance(0.2, Frame);
        var picture = Capture("left");
        Assert.True(picture.GetPixel(2, Height / 2) == Backdrop, "The hole stands at the left edge.");
        Assert.True(picture.GetPixel(Width - 2, Height / 2) == Color.Black, "The right edge is covered.");
    }

    [Fact]
    public void An_expansion_given_a_screen_point_opens_there_after_a_shrink_elsewhere()
    {
        SceneTrans.Shrink(null, autoExpand: false);
        Host.Advance(0.5 + Frame, Frame);
        var mask = SceneTrans.GetIns();

        SceneTrans.Expand(transitionTime: 1, options: new() { expandEase = TweenEase.Linear, expandScreenPosition = new Vector2(0, Height / 2f) });

        Assert.Equal(new Vector4(0, 0.5f, 0, 0), MaskCenter(mask));
        Host.Advance(0.2, Frame);
        var picture = Capture("opening-left");
        Assert.True(picture.GetPixel(2, Height / 2) == Backdrop, "The hole opens at the left edge.");
        Assert.True(picture.GetPixel(Width - 2, Height / 2) == Color.Black, "The right edge is still covered.");
    }

    [Fact]
    public void A_resize_during_a_transition_makes_the_image_a_square_of_the_larger_side_and_places_the_hole_again()
    {
        var options = new SceneTrans.Options { shrinkScreenPosition = new Vector2(Width, Height / 2f) };
        SceneTrans.Shrink(null, autoExpand: false, options: options);
        Host.Step();
        var mask = SceneTrans.GetIns();
        var image = mask.Node.GetComponentBelow<Lumwick.Platform.UI.Image>(includeInactive: true)!;
        Assert.Equal(new Vector2(Width, Width), image.RectTransform.SizeDelta);
        Assert.Equal(new Vector4(1, 0.5f, 0, 0), MaskCenter(mask));

        // Swapping the sides keeps the larger one at 160, so the image keeps its size. The hole is
        // placed within that square, centred on the screen: x = 0.5 + (160 - 45) / 160 = 1.219 and
        // y = 0.5 + (45 - 80) / 160 = 0.281.
        Screen.Resize(Height, Width);
        Host.Step(2);

        Assert.Equal(new Vector2(Width, Width), image.RectTransform.SizeDelta);
        // The same screen point now lies right of the narrow screen, and low in the tall image.
        Assert.Equal(new Vector4(1.219f, 0.281f, 0, 0), MaskCenter(mask));
    }

    /// <summary>
    /// Rounds x and y to three decimals, because the vectors are compared without a tolerance and a
    /// placement can give values such as 1.21875.
    /// </summary>
    private static Vector4 MaskCenter(SceneTrans mask)
    {
        var image = mask.Node.GetComponentBelow<Lumwick.Platform.UI.Image>(includeInactive: true)!;
        var value = image.Material!.GetVector(SceneTrans.MaskCenter);
        return new Vector4(MathF.Round(value.x, 3), MathF.Round(value.y, 3), value.z, value.w);
    }
}

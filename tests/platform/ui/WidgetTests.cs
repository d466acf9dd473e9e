/*
 * Drives buttons, toggles, sliders, scroll views and input fields with simulated fingers, keys,
 * wheel and typed text. `Control` gives each widget an image of 200 by 200 in the lower left of
 * the screen, so touch points can be read as positions inside it. The tests then compare what the
 * widgets report through their events with the state they show.
 */
namespace Lumwick.Platform.UI.Tests;

public sealed class WidgetTests : UITest
{
    private static readonly Rect Area = new(0, 0, 200, 200);

    private T Control<T>(Component? parent = null)
        where T : Component => Add<Image>(typeof(T).Name, Area, parent).Node.AddComponent<T>();

    /// <summary>
    /// The content's top edge is laid on the view's top edge: a height of 600 puts its lower edge
    /// at -400. The list therefore starts at its top, and the step lets the view take in its
    /// content before a test reads it.
    /// </summary>
    private ScrollView ListOfHeight(float height)
    {
        var view = Control<ScrollView>();
        view.Horizontal = false;
        view.Content = Add<Image>("content", new Rect(0, Area.height - height, Area.width, height), view).RectTransform;
        Host.Step();
        return view;
    }

    [Fact]
    public void A_button_clicks_by_tap_and_key_but_not_when_left_or_locked()
    {
        var button = Control<Button>();
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        // The tap and the Return key count as two clicks. The third touch ends outside the button
        // and adds none.
        Touch(Area.center);
        Press(KeyCode.Return);
        Touch(Area.center, new(500, 500));
        Assert.Equal(2, clicks);

        Canvas.Node.AddComponent<CanvasGroup>().Interactable = false;
        Touch(Area.center);
        Press(KeyCode.Return);
        Assert.Equal(2, clicks);
        Assert.Equal(button.DisabledTint, button.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void A_toggle_reports_changes_and_shows_its_mark()
    {
        var toggle = Control<Toggle>();
        toggle.Checkmark = Add<Image>("mark", Area, toggle);
        var reported = new List<(bool, bool)>();
        // The mark is read inside the handler, which shows that it is already switched when the
        // change is reported.
        toggle.ValueChanged += isOn => reported.Add((isOn, toggle.Checkmark.Enabled));

        Touch(Area.center);
        // The toggle is on already, so this reports nothing. The quiet set at the end changes the
        // value but is not reported either.
        toggle.IsOn = true;
        Touch(Area.center);
        toggle.SetWithoutNotify(true);

        Assert.Equal([(true, true), (false, false)], reported);
    }

    [Fact]
    public void A_slider_follows_press_drag_and_keys_within_its_range()
    {
        var slider = Control<Slider>();
        (slider.MinValue, slider.MaxValue, slider.WholeNumbers) = (10, 20, true);
        slider.Fill = RectTransform.Create("fill", slider.Transform).Stretch();
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        // On a width of 200, x = 42 gives 10 + 2.1, rounded to 12. At 44 the value is still 12 and
        // is not reported again, and 900 is held to 20. The key then takes off one, leaving the
        // fill at 9/10 of 200.
        Touch(new(42, 50), new(44, 50), new(900, 50));
        Press(KeyCode.Left);

        Assert.Equal([12, 20, 19], values);
        Assert.Equal(180, slider.Fill.Rect.width, tolerance: 0.01);
    }

    [Fact]
    public void A_list_follows_a_drag_along_its_axis_glides_on_and_rests_at_its_end()
    {
        var view = ListOfHeight(600);
        var button = Control<Button>(view.Content);
        button.RectTransform.Stretch();
        button.Clicked.AddListener(() => Assert.Fail("A drag must not click."));
        var start = view.Content!.position;
        Assert.Equal(1, view.VerticalPosition);

        InputFeed.TouchDown(0, new(100, 20));
        // The finger moves 50 across and 100 up, but the list follows only upwards. It can travel
        // 600 - 200 = 400, so the position falls from 1 to 0.75.
        InputFeed.TouchMove(0, new(150, 120));
        Deliver();
        AssertNear(new Vector2(0, 100), view.Content.position - start);
        Assert.Equal(0.75f, view.VerticalPosition);

        InputFeed.TouchUp(0);
        // The speed of the drag carries the list on after the release, and four seconds are enough
        // for it to reach its end and stop.
        Host.Advance(4);
        Assert.Equal((0, Vector2.Zero), (view.VerticalPosition, view.Velocity));

        // Half way is 200 from the start, and scrolling up takes one wheel step back from that.
        view.VerticalPosition = 0.5f;
        InputFeed.MouseMove(Area.center);
        InputFeed.Scroll(Vector2.Up);
        Deliver();
        AssertNear(new Vector2(0, 200 - view.WheelStep), view.Content.position - start);
    }

    /// <summary>
    /// The finger pulls 100 down from the top of the list. Elastic bounds give way by less than
    /// that and spring back, even when the content just fills the view. Clamped bounds do not move,
    /// and unrestricted ones follow fully and stay.
    /// </summary>
    [Theory]
    [InlineData(ScrollBounds.Elastic, 600, 1, 99, 0)]
    [InlineData(ScrollBounds.Elastic, 200, 1, 99, 0)]
    [InlineData(ScrollBounds.Clamped, 600, 0, 0, 0)]
    [InlineData(ScrollBounds.Unrestricted, 600, 100, 100, 100)]
    public void Pulling_past_the_end_obeys_the_bounds(ScrollBounds bounds, float height, float least, float most, float rest)
    {
        var view = ListOfHeight(height);
        (view.Bounds, view.Glide) = (bounds, 0);
        var start = view.Content!.position.y;

        InputFeed.TouchDown(0, new(100, 150));
        InputFeed.TouchMove(0, new(100, 50));
        Deliver();
        Assert.InRange(start - view.Content.position.y, least, most);

        InputFeed.TouchUp(0);
        Host.Advance(2);
        Assert.Equal(rest, start - view.Content.position.y, tolerance: 0.01);
    }

    [Fact]
    public void An_input_field_edits_whole_characters_and_keeps_the_caret_in_view()
    {
        var field = Control<InputField>();
        field.Label = Add<Text>("label", new Rect(0, 0, 100, 40), field);
        field.Placeholder = Add<Text>("hint", new Rect(0, 0, 100, 40), field);
        field.CharacterLimit = 9;
        var submitted = new List<string>();
        field.Submitted += submitted.Add;

        // Text typed before the field has focus is dropped, which the placeholder still showing
        // after the tap confirms.
        InputFeed.Type("unfocused");
        Deliver();
        Touch(Area.center);
        Assert.True(Input.WantsText);
        Assert.True(field.Placeholder.Enabled);

        InputFeed.Type("a😀b");
        // Left puts the caret before "b", Backspace removes the emoji whole although it is two
        // UTF-16 units, and Delete at the start removes "a".
        Press(KeyCode.Left, KeyCode.Backspace, KeyCode.Home, KeyCode.Delete, KeyCode.End);
        Assert.Equal(("b", false), (field.Text, field.Placeholder.Enabled));

        // With "b" there, the limit of 9 leaves room for eight of the ten characters. The label
        // shows the last four, where the caret is, and returns to the start once Return ends the
        // editing.
        InputFeed.Type("一二三四五六七八九十");
        Deliver();
        Assert.Equal("五六七八", field.Label.Content);

        Press(KeyCode.Return);
        Assert.Equal(["b一二三四五六七八"], submitted);
        Assert.Equal((false, "b一二三"), (Input.WantsText, field.Label.Content));
    }
}

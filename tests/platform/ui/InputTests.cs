/*
 * Feeds raw mouse, finger and key events and checks what `Input` reports frame by frame. Events
 * wait in `InputFeed` until the host steps, so several can be queued before a frame and the tests
 * show how they are spread or merged.
 */
namespace Lumwick.Platform.UI.Tests;

public sealed class InputTests : UITest
{
    /// <summary>
    /// Steps first and then reads, so each call describes a new frame. Touches are listed in the
    /// order `Input` holds them.
    /// </summary>
    private string NextFrame()
    {
        Host.Step();
        return string.Join(", ", Input.Touches.Select(touch => $"{touch.FingerId} {touch.Phase} {touch.Position.x}"));
    }

    [Fact]
    public void A_drag_made_between_two_frames_is_seen_down_moved_and_up()
    {
        InputFeed.MouseMove(new(10, 0));
        InputFeed.MouseDown();
        InputFeed.MouseMove(new(20, 0));
        InputFeed.MouseMove(new(30, 0));
        InputFeed.MouseUp();
        InputFeed.MouseMove(new(99, 0));

        // The array is filled from left to right, one frame an element. Both moves merge into one
        // frame that shows the last position, and the move after the release shifts the pointer
        // without a touch.
        Assert.Equal(["0 Began 10", "0 Moved 30", "0 Ended 30", ""], [NextFrame(), NextFrame(), NextFrame(), NextFrame()]);
        Assert.Equal(new Vector2(99, 0), Input.PointerPosition);
    }

    [Fact]
    public void Fingers_take_the_lowest_free_id_and_the_switch_keeps_a_second_one_out()
    {
        InputFeed.TouchDown(70, new(1, 0));
        InputFeed.TouchDown(80, new(2, 0));
        Assert.Equal("0 Began 1, 1 Began 2", NextFrame());

        InputFeed.TouchUp(70);
        Assert.Equal("0 Ended 1, 1 Stationary 2", NextFrame());

        // Finger 90 gets id 0, freed by finger 70, but is listed after the older touch. Switching
        // multi-touch off later ignores finger 95 and lets the touches already down go on.
        InputFeed.TouchDown(90, new(3, 0));
        Assert.Equal("1 Stationary 2, 0 Began 3", NextFrame());

        Input.MultiTouchEnabled = false;
        InputFeed.TouchDown(95, new(4, 0));
        InputFeed.TouchMove(95, new(5, 0));
        InputFeed.TouchCancel(80);
        Assert.Equal("1 Canceled 2, 0 Stationary 3", NextFrame());
    }

    [Theory]
    [InlineData("a", KeyCode.A)]
    [InlineData("7", KeyCode.Digit7)]
    [InlineData("left shift", KeyCode.LeftShift)]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("enter", KeyCode.Return)]
    public void A_named_key_is_pressed_for_one_frame_and_held_until_released(string name, KeyCode key)
    {
        (bool, bool, bool) Next()
        {
            Host.Step();
            return (Input.WasPressed(name), Input.IsHeld(name), Input.WasReleased(name));
        }

        InputFeed.KeyDown(key);
        Assert.Equal((true, true, false), Next());

        // A second key down without a release acts as a repeat: the key stays held but is not
        // pressed anew.
        InputFeed.KeyDown(key);
        Assert.Equal((false, true, false), Next());

        InputFeed.KeyUp(key);
        Assert.Equal((false, false, true), Next());
        Assert.Equal((false, false, false), Next());
    }

    [Theory]
    [InlineData("")]
    [InlineData("27")]
    [InlineData("any key")]
    public void An_unknown_key_name_is_an_error(string name) => Assert.Throws<ArgumentException>(() => Input.IsHeld(name));
}

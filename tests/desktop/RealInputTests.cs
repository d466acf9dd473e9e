/*
 * Drives the user interface of a booted scene with mouse and key events that xdotool sends to a
 * real window. Each test sends input and then calls RunUntil, which polls the window's events and
 * runs frames until the expected state shows, since the input may arrive some frames after it was
 * sent. Assertions follow only then.
 */
using JQV;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Lumwick.Testing;

namespace Orvu.Desktop.Tests;

/// <summary>Sends input through the X server to a real window.</summary>
public sealed class RealInputTests : IDisposable
{
    private readonly RealWindow _window = new(nameof(RealInputTests));
    private readonly AssetFolder _fixtures = new(Path.Combine(AppContext.BaseDirectory, "fixtures"));

    /// <summary>
    /// Field initialisers run before this body, so the window and the fixtures folder exist by the
    /// time the scene boots.
    /// </summary>
    public RealInputTests() => Engine.Boot(_fixtures.Scene("interface.scene.json"));

    public void Dispose()
    {
        _window.Dispose();
        _fixtures.Dispose();
    }

    private static T Find<T>(string name)
        where T : Component => SceneNode.Find($"Canvas/{name}")!.GetComponent<T>()!;

    [Fact]
    public void A_click_reaches_a_button_and_a_drag_a_scroll_view_also_after_a_resize()
    {
        var clicks = 0;
        Find<Button>("Play").Clicked.AddListener(() => clicks++);
        var page = Find<ScrollView>("Story").Content!;

        _window.Send("mousemove --window @ 100 50 click 1");
        _window.RunUntil(() => clicks > 0);
        Assert.NotNull(SceneNode.Find("Canvas/Clock"));

        _window.Send("windowsize --sync @ 1280 720");
        _window.RunUntil(() => Screen.Width == 1280);
        // The pointer rises 200 pixels with the button held, and the page is expected to move 100
        // units, so a unit covers two pixels at this size.
        _window.Send("mousemove --window @ 1060 500 mousedown 1 mousemove --window @ 1060 300 mouseup 1");
        // Waiting for the touches to end as well means that the release has been seen before the
        // position is measured.
        _window.RunUntil(() => page.AnchoredPosition.y > 0 && Input.Touches.Count == 0);

        Assert.Equal(100, page.AnchoredPosition.y, tolerance: 0.1);
        Assert.Equal(1, clicks);
        Assert.Empty(_window.Host.Failures);
    }

    [Fact]
    public void Keys_are_typed_into_a_field_and_polled()
    {
        var field = Find<InputField>("Name");
        _window.Send("mousemove --window @ 100 120 click 1");
        _window.RunUntil(() => field.IsEditing);

        // BackSpace takes away the second v, so "Orvv" becomes "Orv" and then "Orvu". Escape goes
        // down here and up in a later call, so that polling can see it held.
        _window.Send("key O r v v BackSpace u keydown Escape");
        _window.RunUntil(() => Input.IsHeld(KeyCode.Escape));
        _window.Send("keyup Escape");

        Assert.Equal(("Orvu", false), (field.Text, field.IsEditing));
    }

    [Fact]
    public void A_debug_option_shows_on_the_panel_and_runs_when_clicked()
    {
        Device.IsDebugBuild = true;
        TestServices.UseBuiltInContent();
        Bootstrapper.AddBootstrapper(nameof(Cheat), new JQV.Impl.Cheats.Bootstrapper());
        var fed = false;
        Cheat.AddCheat(Cheat.Entry.Button("Feed", () => fed = true));

        _window.Send("key F12");
        _window.RunUntil(() => Cheat.IsShown);
        _window.Host.Step(2);
        var button = SceneNode.Find("Feed/Feed")!.Transform.position;
        // The node's y counts from the bottom and xdotool's from the top, hence the subtraction:
        // 300 in a 360 high window becomes 60.
        _window.Send($"mousemove --window @ {(int)button.x} {Screen.Height - (int)button.y} click 1");
        _window.RunUntil(() => fed);

        Assert.Empty(_window.Host.Failures);
    }
}

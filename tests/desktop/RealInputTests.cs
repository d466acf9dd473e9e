using System.Diagnostics;
using JQV;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Lumwick.Testing;
using SDL;

namespace Orvu.Desktop.Tests;

/// <summary>Sends input through the X server to a real window.</summary>
public sealed class RealInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AssetFolder _fixtures = new(Path.Combine(AppContext.BaseDirectory, "fixtures"));
    private readonly DesktopWindow _window;
    private readonly SdlInput _input;
    private readonly long _windowId;

    public unsafe RealInputTests()
    {
        _window = new DesktopWindow(nameof(RealInputTests), 640, 360);
        _input = new SdlInput(_window);
        _windowId = SDL3.SDL_GetNumberProperty(
            SDL3.SDL_GetWindowProperties(_window.Handle), SDL3.SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        Engine.Boot(_fixtures.Scene("interface.scene.json"));
        Send("windowraise @ windowfocus --sync @");
    }

    public void Dispose()
    {
        _host.Dispose();
        _input.Dispose();
        _fixtures.Dispose();
        _window.Dispose();
    }

    private static T Find<T>(string name)
        where T : Component => SceneNode.Find($"Canvas/{name}")!.GetComponent<T>()!;

    /// <summary>Runs xdotool, with the window's id in place of each "@".</summary>
    private void Send(string commands)
    {
        using var xdotool = Process.Start("xdotool", commands.Replace("@", $"{_windowId}"));
        RunUntil(() => xdotool.HasExited);
        Assert.Equal(0, xdotool.ExitCode);
    }

    private void RunUntil(Func<bool> condition) => _host.RunUntil(() =>
    {
        _window.PollEvents();
        return condition();
    });

    [Fact]
    public void A_click_reaches_a_button_and_a_drag_a_scroll_view_also_after_a_resize()
    {
        var clicks = 0;
        Find<Button>("Play").Clicked.AddListener(() => clicks++);
        var page = Find<ScrollView>("Story").Content!;

        Send("mousemove --window @ 100 50 click 1");
        RunUntil(() => clicks > 0);
        Assert.NotNull(SceneNode.Find("Canvas/Clock"));

        Send("windowsize --sync @ 1280 720");
        RunUntil(() => Screen.Width == 1280);
        Send("mousemove --window @ 1060 500 mousedown 1 mousemove --window @ 1060 300 mouseup 1");
        RunUntil(() => page.AnchoredPosition.y > 0 && Input.Touches.Count == 0);

        Assert.Equal(100, page.AnchoredPosition.y, tolerance: 0.1);
        Assert.Equal(1, clicks);
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void Keys_are_typed_into_a_field_and_polled()
    {
        var field = Find<InputField>("Name");
        Send("mousemove --window @ 100 120 click 1");
        RunUntil(() => field.IsEditing);

        Send("key O r v v BackSpace u keydown Escape");
        RunUntil(() => Input.IsHeld(KeyCode.Escape));
        Send("keyup Escape");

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

        Send("key F12");
        RunUntil(() => Cheat.IsShown);
        _host.Step(2);
        var button = SceneNode.Find("Feed/Feed")!.Transform.position;
        Send($"mousemove --window @ {(int)button.x} {Screen.Height - (int)button.y} click 1");
        RunUntil(() => fed);

        Assert.Empty(_host.Failures);
    }
}

using JQV;
using Lumwick.Orvu.Kits;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Lumwick.Testing;
using Orvu.Desktop.Tests;
using Orvu.Packer;
using ScriptRuntime.Kelpmoor;

namespace Orvu.Playroom.Tests;

/// <summary>The playroom in a real window on the virtual screen, with input from the X server.</summary>
public sealed partial class WindowTests : IDisposable
{
    private const string Id = "playroom";

    internal static readonly Lazy<FileInfo> Package = new(() => DesktopApp.Pack((folder, options) =>
        [SubAppPacker.Pack(Path.Combine(Repository.Root, "content", Id), Path.Combine(folder, Id), options)]));

    private RealWindow _window = null!;
    private DesktopApp _app = null!;

    public WindowTests() => Open(640, 360);

    public void Dispose()
    {
        _app.Dispose();
        _window.Dispose();
    }

    /// <summary>Opens the window at a size and starts the program in it, in a language.</summary>
    private void Open(int width, int height, string language = "en")
    {
        _window = new RealWindow("Playroom", width, height);
        try
        {
            _app = new DesktopApp(_window.Host, language, package: Package.Value);
        }
        catch
        {
            _window.Dispose();
            throw;
        }
    }

    /// <summary>Closes the program and its window, and opens both again at another size.</summary>
    private void Reopen(int width, int height, string language = "en")
    {
        Dispose();
        Open(width, height, language);
    }

    [Fact]
    public void A_3d_drag_follows_the_mouse_on_its_locked_axis_ignores_a_finger_and_ends_once_when_its_release_is_lost()
    {
        Enter("scenes/drags.scene.json");
        var ball = Scenes.FindComponents<DragEvent3D>().Single(drag => drag.Node.Name == "Ball");
        var start = ball.Transform.position;
        var camera = Camera.Main!;

        var from = camera.WorldToScreenPoint(start);
        var to = camera.WorldToScreenPoint(start + new Vector3(2, 1.5f, 0));
        MouseTo(X(from), Y(from));
        Press();
        _window.RunUntil(() => ball.IsDowned);
        MouseTo(X(from) + 20, Y(from));
        MouseTo(X(to), Y(to));
        Assert.Equal(start.x + 2, ball.Transform.position.x, 0.1f);
        Assert.Equal(start.y, ball.Transform.position.y, 0.001f);

        // A finger elsewhere, while the mouse owns the ball, moves nothing.
        var held = ball.Transform.position;
        InputFeed.TouchDown(7, camera.WorldToScreenPoint(held));
        Frames(3);
        InputFeed.TouchMove(7, camera.WorldToScreenPoint(held + new Vector3(-2, 0, 0)));
        Frames(3);
        InputFeed.TouchUp(7);
        Frames(3);
        Assert.Equal(held, ball.Transform.position);
        Assert.True(ball.IsDowned);
        Release();
        _window.RunUntil(() => !ball.IsDowned);
        Assert.Equal("The ball rolls along the floor", Status);

        // The release is lost when nothing delivers it: the watch ends the press in the first frame without a button held.
        var at = camera.WorldToScreenPoint(ball.Transform.position);
        MouseTo(X(at), Y(at));
        Press();
        _window.RunUntil(() => ball.IsDowned);
        Assert.Equal("You picked up the ball", Status);
        EventSystem.Current!.Enabled = false;
        Release();
        Assert.Equal("The ball rolls along the floor", Status);
        Assert.False(ball.IsDowned);
    }

    /// <summary>The crate's margins of 100 across and 50 up and down are pixels of a 1366 x 768 screen.</summary>
    [Theory]
    [InlineData(640, 360, 46, 23)]
    [InlineData(1366, 768, 100, 50)]
    [InlineData(2732, 2048, 200, 133)]
    public void A_crate_dragged_past_the_corners_stays_within_margins_scaled_from_the_reference_screen(
        int width, int height, int left, int down)
    {
        if ((width, height) != (Screen.Width, Screen.Height))
            Reopen(width, height);

        Enter("scenes/drags.scene.json");
        var crate = Scenes.FindComponents<DragEvent3D>().Single(drag => drag.Node.Name == "Crate");
        var camera = Camera.Main!;
        Assert.Equal((width, height), (Screen.Width, Screen.Height));
        var at = camera.WorldToScreenPoint(crate.Transform.position);
        MouseTo(X(at), Y(at));
        Press();
        _window.RunUntil(() => crate.IsDowned);
        MouseTo(X(at) - 20, Y(at));
        MouseTo(1, 1);
        var upperLeft = camera.WorldToScreenPoint(crate.Transform.position);
        MouseTo(Screen.Width - 2, Screen.Height - 2);
        var lowerRight = camera.WorldToScreenPoint(crate.Transform.position);
        Release();
        _window.RunUntil(() => !crate.IsDowned);

        Assert.Equal((left, Screen.Height - down), (X(upperLeft), (int)MathF.Round(upperLeft.y)));
        Assert.Equal((Screen.Width - left, down), (X(lowerRight), (int)MathF.Round(lowerRight.y)));
        Assert.Equal("You put the crate down", Status);
    }

    [Theory]
    [InlineData("scenes/playroom.scene.json", "")]
    [InlineData("scenes/drags.scene.json", "Drag the ball or the crate")]
    [InlineData("scenes/strokes.scene.json", "Swipe the pad, turn the wheel, spin the crate")]
    [InlineData("scenes/masks.scene.json", "Try each button")]
    [InlineData("scenes/scroll.scene.json", "Drag the shelf or pick a card")]
    [InlineData("scenes/effects.scene.json", "Make the stars sparkle")]
    [InlineData("scenes/loaders.scene.json", "A kite dances among the clouds")]
    [InlineData("scenes/dressup.scene.json", "Pick a shirt")]
    [InlineData("scenes/candy.scene.json", "")] // its line soon tells of the first strand caught
    [InlineData("scenes/sauce.scene.json", "Pour sauce on the rice")]
    [InlineData("scenes/paint.scene.json", "Paint with your finger, pick a colour from the pots")]
    [InlineData("scenes/lenses.scene.json", "Try the buttons, then tap the picture")]
    [InlineData("scenes/jelly.scene.json", "Pull the jelly, or poke it")]
    [InlineData("scenes/rope.scene.json", "Pull the ball on the rope, then let it go")]
    public void Every_room_opens_and_draws(string scene, string status)
    {
        Enter(scene);
        var picture = RealWindow.Capture(Path.GetFileNameWithoutExtension(scene));

        Assert.Empty(_window.Host.Failures);
        if (status.Length > 0)
            Assert.Equal(status, Status);

        // Something is drawn over the background colour, below the line along the top.
        var background = picture.GetPixel(picture.Width - 2, 2);
        var grid = Enumerable.Range(0, picture.Width / 10).SelectMany(x => Enumerable.Range(0, picture.Height / 20).Select(y => (x * 10, y * 10)));
        Assert.Contains(grid, point => picture.GetPixel(point.Item1, point.Item2) != background);
    }

    [Fact]
    public void The_transition_closes_and_opens_and_the_spotlight_answers_every_press_and_goes_after_two_on_its_button()
    {
        Enter("scenes/masks.scene.json");
        using (var closing = FrameProbe.After(() => SceneTrans.IsRuning, 20, () => SceneTrans.IsRuning))
        {
            Click("transition");
            _window.RunUntil(() => closing.Value is not null);
            Assert.True(closing.Value);
        }

        RealWindow.Capture("closing");
        Frames(60);
        Assert.Equal("Peekaboo! Open again", Status);
        Assert.False(SceneTrans.IsRuning);

        // The child is told to press once the light has closed in on the button.
        Click("spotlight");
        Frames(40);
        Assert.Equal("Press the button in the light twice", Status);
        RealWindow.Capture("spotlight");

        // A press on the shade says where to press; one on the button in the light makes it jump, and asks for one more.
        Click("transition");
        Assert.Equal("Press the button in the light", Status);
        var pulse = TPKMObjectRegistry.GetByID("pulse")!.Transform;
        using (var jumped = FrameProbe.After(() => pulse.localScale.x > 1.05f, 0, () => true))
        {
            Click("pulse");
            _window.RunUntil(() => jumped.Value is not null);
        }

        Assert.Equal("Boing! Once more", Status);
        Click("pulse");
        Frames(40);
        Assert.Equal("The light is gone", Status);
        Assert.False(SceneTrans.IsRuning);
    }

    [Fact]
    public void Leaving_the_sub_app_removes_a_mask_that_covers_the_screen()
    {
        Enter("scenes/masks.scene.json");
        SceneTrans.Shrink(null, autoExpand: false);
        Frames(40);
        Assert.NotNull(SceneNode.Find("(SceneTrans)"));

        SubAppSystem.CurrentSubApp!.Caster.Send(MessageNames.Quit);
        _window.RunUntil(() => RunningSubApp.Id != Id && !Scene.HasSession);

        Assert.Null(SceneNode.Find("(SceneTrans)"));
        Assert.False(SceneTrans.IsRuning);
    }

    [Fact]
    public void The_shelf_has_four_slots_picks_a_clicked_card_springs_back_shows_off_and_glides_after_a_fling()
    {
        // At the reference width one unit of the shelf is one pixel.
        Reopen(1366, 768);
        Enter("scenes/scroll.scene.json");
        var panel = Scenes.FindComponents<ScrollPanel>().Single();
        Assert.Equal(4, panel.Items.Length);
        var viewport = (RectTransform)panel.Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        viewport.GetWorldCorners(corners);
        var (left, right, middle) = (corners[0].x, corners[2].x, (corners[0] + corners[2]) / 2);
        Assert.Equal(300, viewport.Rect.width, 0.01f);

        // A press picks the card under it when it moves by at most 5 pixels, and not further.
        // Moving across the shelf's axis leaves the shelf where it is.
        foreach (var (moved, status) in new[] { (6, "Drag the shelf or pick a card"), (5, "You picked card 2, a green one") })
        {
            MouseTo(X(middle), Y(middle));
            Press();
            MouseTo(X(middle), Y(middle) + moved);
            Release();
            Assert.Equal(status, Status);
        }

        // Pulled right past the start, the shelf gives a little and springs back.
        Press();
        for (var x = X(middle); x < (int)right; x += 10)
            MouseTo(x, Y(middle));
        Assert.True(panel.CurrentScrollVal > 1);
        Release();
        Frames(180);
        Assert.InRange(panel.CurrentScrollVal, 0, 0.01f);

        // At the maximum end, the show-off shows the minimum end and comes back.
        Click("show off");
        _window.RunUntil(() => panel.CurrentScrollVal <= panel.MinScrollVal + 0.01f);
        _window.RunUntil(() => panel.CurrentScrollVal >= -0.01f);

        // A quick swipe to the left, released while it moves, flings with full strength: 400 units in 1.587 seconds.
        // The fling's speed is the mean of the last three frames' movements: strides of 250 pixels reach full strength
        // even when frames without movement fall between them, or when a slow frame takes both strides at once. The drag
        // has begun before the strides, so that no frame, however slow, can take the whole swipe as a click.
        var glider = panel.GetComponent<ScrollPanelGlideController>()!;
        var (x0, y0) = (X(middle) + 140, Y(middle));
        MouseTo(x0, y0);
        Press();
        MouseTo(x0 - 250, y0);
        var glide = GlideStart.Watch(panel, glider);
        try
        {
            _window.Send($"mousemove --window @ {x0 - 500} {y0} sleep 0.02 mousemove --window @ {x0 - 750} {y0} mouseup 1");
            _window.RunUntil(() => glide.Seen);
            _window.RunUntil(() => panel.ScrollManager.CurrentControllerCount == 0);
        }
        finally
        {
            glide.Dispose();
        }

        Assert.InRange(glide.Value - panel.CurrentScrollVal, 399.5f, 400.5f);
        // The glide's last step lands at 1.587 s; it gives control back one frame later.
        Assert.InRange(Time.Now - glide.Time, 1.587f, 1.587f + 2.5f * (float)HeadlessHost.FrameTime);
        RealWindow.Capture("scroll");
    }

    /// <summary>
    /// Where and when a glide began, taken in the frame loop: frames go on while xdotool finishes and exits, so a glide may
    /// have run for several frames by the time the swipe returns.
    /// </summary>
    private sealed class GlideStart : IDisposable
    {
        private readonly ScrollPanel _panel;
        private readonly IScrollController _glider;

        private GlideStart(ScrollPanel panel, IScrollController glider)
        {
            (_panel, _glider) = (panel, glider);
            FrameLoop.Add(FramePhase.End, Look);
        }

        /// <summary>True once the glide is in charge.</summary>
        public bool Seen { get; private set; }

        /// <summary>The scroll value at the glide's start: where the frame before the one it first stepped in left it.</summary>
        public float Value { get; private set; }

        /// <summary>The time of that frame, from which the glide's first step counts.</summary>
        public float Time { get; private set; }

        public static GlideStart Watch(ScrollPanel panel, IScrollController glider) => new(panel, glider);

        public void Dispose() => FrameLoop.Remove(FramePhase.End, Look);

        private void Look()
        {
            if (Seen)
                return;

            if (_panel.ScrollManager.IsInCharge(_glider))
                Seen = true;
            else
                (Value, Time) = (_panel.CurrentScrollVal, Lumwick.Platform.Time.Now);
        }
    }

    /// <summary>
    /// Whether a condition holds a number of frames after another first held, taken in the frame loop: frames go on while
    /// xdotool finishes and exits, so by the time a click returns its effect may have run for many frames.
    /// </summary>
    private sealed class FrameProbe : IDisposable
    {
        private readonly Func<bool> _start;
        private readonly int _frames;
        private readonly Func<bool> _probe;
        private int? _started;

        private FrameProbe(Func<bool> start, int frames, Func<bool> probe)
        {
            (_start, _frames, _probe) = (start, frames, probe);
            FrameLoop.Add(FramePhase.End, Look);
        }

        /// <summary>What the probe gave in that frame; null until then.</summary>
        public bool? Value { get; private set; }

        public static FrameProbe After(Func<bool> start, int frames, Func<bool> probe) => new(start, frames, probe);

        public void Dispose() => FrameLoop.Remove(FramePhase.End, Look);

        private void Look()
        {
            if (Value is not null)
                return;

            _started ??= _start() ? Time.FrameCount : null;
            if (Time.FrameCount >= _started + _frames)
                Value = _probe();
        }
    }

    private static string Status => TPKMObjectRegistry.GetByID("status")!.GetComponent<Text>()!.Content;

    private static int X(Vector3 screen) => (int)MathF.Round(screen.x);

    private static int Y(Vector3 screen) => (int)MathF.Round(Screen.Height - screen.y);

    private void Enter(string scene)
    {
        SubAppSystem.Launch(Id);
        _window.RunUntil(() => RunningSubApp.Id == Id && !Scene.HasSession);
        Scene.DirectSwitch(scene, Scene.LoadFrom.AssetBundle);
        _window.RunUntil(() => !Scene.HasSession);

        // The loading view takes the touches until it has faded out.
        Frames(60);
    }

    /// <summary>Clicks the middle of a registered interface element with the mouse.</summary>
    private void Click(string id)
    {
        var rect = (RectTransform)TPKMObjectRegistry.GetByID(id)!.Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2;
        // A canvas that a camera draws lies in the world; the others lie on the screen already.
        if (rect.Node.GetComponentAbove<Canvas>(includeInactive: true)?.EventCamera is { } camera)
            middle = camera.WorldToScreenPoint(middle);

        MouseTo(X(middle), Y(middle));
        Press();
        Release();
    }

    /// <summary>Moves the mouse to a point of the window, and waits until the engine has seen it there and has moved a frame on.</summary>
    private void MouseTo(int x, int y)
    {
        _window.MouseTo(x, y);
        Frames(2);
    }

    /// <summary>Presses the left button, and waits until the engine has seen it held and has run what the press set off.</summary>
    private void Press() => Button(held: true);

    /// <summary>Lets go of the left button, and waits until the engine has seen it lifted and has run what the release set off.</summary>
    private void Release() => Button(held: false);

    private void Button(bool held)
    {
        _window.Button(held);

        // What the press or the release set off runs in the frame that saw it; a few more let its next steps run.
        Frames(4);
    }

    private void Frames(int count)
    {
        var until = Time.FrameCount + count;
        _window.RunUntil(() => Time.FrameCount >= until);
    }
}

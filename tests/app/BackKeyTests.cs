using System.Runtime.Loader;
using Lumwick.Platform.UI;

namespace App.Main.Tests;

public class BackKeyTests
{
    private const string Toast = "util/showToast";
    private const string Exit = "base/exit";
    private const string ExitDialog = "game/showExitGameDialog";

    [Theory]
    [InlineData("en", 1.0, Toast, Exit)]
    [InlineData("en", 0.5, Toast)]
    [InlineData("en", 2.6, Toast, Toast)]
    [InlineData("zh", 1.0, ExitDialog, ExitDialog)]
    public void Two_presses_at_the_root(string language, double secondsApart, params string[] routes)
    {
        using var app = new AppRig(language: language).Boot();
        Press(app, secondsApart);
        Press(app);

        Assert.Equal(routes, app.Native.Calls.Select(call => call.Route).Where(route => route is Toast or Exit or ExitDialog));
        Assert.All(app.Native.CallsOf(Toast), call => Assert.Equal("Press again to exit", call["toastStr"].AsString()));
    }

    [Fact]
    public void The_hosts_back_message_returns_to_the_last_module_but_not_during_a_switch()
    {
        using var app = new AppRig().Boot();
        Scene.TagCurrentScene(Scene.Tag.Module);
        Scene.DirectSwitch(SamplePackage.Barn, Scene.LoadFrom.AssetBundle);
        NativeHost.SendMessage(NativeMessageHandlerConsts.SCENE_NODE_NAME, "OnBackPress", "");
        app.ArriveAt("main", "barn");

        NativeHost.SendMessage(NativeMessageHandlerConsts.SCENE_NODE_NAME, "OnBackPress", "");
        app.ArriveAt("main", "home");
        Assert.Empty(app.Native.CallsOf(Toast));
    }

    [Fact]
    public void Handlers_are_asked_newest_first_until_one_takes_the_press()
    {
        using var app = new AppRig().Boot();
        using var dialog = new CancellationTokenSource();
        var asked = new List<string>();
        var oldest = Handler("oldest", takes: false);
        EscapeHandler.SetDefaultHandler(() => asked.Add("default"));
        EscapeHandler.RegisterHandler(oldest);
        EscapeHandler.RegisterHandler(Handler("dialog", takes: true), dialog.Token);
        EscapeHandler.RegisterHandler(oldest);
        EscapeHandler.RegisterHandler(() => throw new InvalidOperationException());

        Press(app);
        dialog.Cancel();
        Press(app);

        Assert.Equal(["dialog", "oldest", "default"], asked);

        Func<bool> Handler(string name, bool takes) => () =>
        {
            asked.Add(name);
            return takes;
        };
    }

    /// <summary>
    /// A registration answers only for itself: the token of one that was unregistered, cancelled later, leaves an equal handler
    /// registered since then, from the main thread as from another.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_token_of_a_registration_that_ended_leaves_the_next_one_of_the_same_handler(bool cancelledElsewhere)
    {
        using var app = new AppRig().Boot();
        using var first = new CancellationTokenSource();
        var asked = 0;
        EscapeHandler.SetDefaultHandler(() => { });
        EscapeHandler.RegisterHandler(Handler, first.Token);
        EscapeHandler.UnRegisterHandler(Handler);
        EscapeHandler.RegisterHandler(Handler);

        if (cancelledElsewhere)
        {
            var elsewhere = new Thread(first.Cancel);
            elsewhere.Start();
            elsewhere.Join();
        }
        else
        {
            first.Cancel();
        }

        app.Host.Advance(0.1);
        Press(app);

        Assert.Equal(1, asked);

        bool Handler()
        {
            asked++;
            return true;
        }
    }

    /// <summary>
    /// A registration whose token another thread cancelled has ended at once, though the main thread takes it off the list
    /// later: the key no longer asks it, and the same handler registered again before then stays registered.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_registration_cancelled_on_another_thread_has_ended_before_the_main_thread_takes_it_off(bool registeredAgain)
    {
        using var app = new AppRig().Boot();
        using var dialog = new CancellationTokenSource();
        var asked = new List<string>();
        EscapeHandler.SetDefaultHandler(() => asked.Add("default"));
        EscapeHandler.RegisterHandler(Handler, dialog.Token);

        var elsewhere = new Thread(dialog.Cancel);
        elsewhere.Start();
        elsewhere.Join();
        if (registeredAgain)
        {
            EscapeHandler.RegisterHandler(Handler);
        }
        else
        {
            EscapeHandler.__Trigger__();
        }

        app.Host.Advance(0.1);
        Press(app);

        Assert.Equal(registeredAgain ? ["dialog"] : ["default", "default"], asked);

        bool Handler()
        {
            asked.Add("dialog");
            return true;
        }
    }

    [Fact]
    public void The_key_presses_the_on_screen_back_that_shows_last_passes_over_one_hidden_or_gone_and_leaves_one_locked_as_it_is()
    {
        using var app = new AppRig().Boot();
        var pressed = new List<string>();
        EscapeHandler.SetDefaultHandler(() => pressed.Add("default"));
        var layer = Canvas.CreateOverlay("layer").Node;
        var room = Back("room");
        var dialog = Back("dialog");

        // Taken off every canvas, a button is drawn nowhere, however late it showed.
        Back("kept aside").Transform.SetParent(new SceneNode("aside").Transform);

        Press(app);
        dialog.Node.SetActive(false);
        Press(app);
        room.Node.AddComponent<CanvasGroup>().Interactable = false;
        Press(app);
        room.Node.GetComponent<CanvasGroup>()!.Interactable = true;
        dialog.Node.SetActive(true);
        dialog.Node.Destroy();
        room.Node.Destroy();
        app.Host.Advance(0.1);
        Press(app);

        // Locked, the room's way back keeps the key from leading past it, as it keeps a tap.
        Assert.Equal(["dialog", "room", "default"], pressed);

        Button Back(string name) => WayBack(name, layer, pressed);
    }

    /// <summary>
    /// The key presses the way back that is in front on screen, whichever showed last: a dialog's over its room's, when the
    /// room's shows again beneath it, or when the dialog's canvas was there before the room, and a later sibling's over an
    /// earlier one's in one canvas. One on a canvas that is switched off does not show.
    /// </summary>
    [Fact]
    public void The_key_presses_the_on_screen_back_in_front_whichever_showed_last()
    {
        using var app = new AppRig().Boot();
        var pressed = new List<string>();
        EscapeHandler.SetDefaultHandler(() => pressed.Add("default"));
        var gateCanvas = Canvas.CreateOverlay("gate layer", sortingOrder: 10);
        Back("gate", gateCanvas.Node);
        var roomCanvas = Canvas.CreateOverlay("room layer").Node;
        var room = Back("room", roomCanvas);
        Press(app);

        // A canvas switched off hides what it holds as much as a node switched off does.
        gateCanvas.Enabled = false;
        var dialog = Back("dialog", roomCanvas);
        room.Node.SetActive(false);
        room.Node.SetActive(true);
        Press(app);

        dialog.Node.SetActive(false);
        Press(app);

        Assert.Equal(["gate", "dialog", "room"], pressed);

        Button Back(string name, SceneNode layer) => WayBack(name, layer, pressed);
    }

    /// <summary>
    /// Of overlays of one order, the one enabled later is drawn over the other, so its way back is in front even when the
    /// room's shows again beneath it; switched off and on, the room's canvas comes to the front and takes the key.
    /// </summary>
    [Fact]
    public void Of_canvases_of_one_order_the_key_presses_the_back_on_the_one_drawn_over()
    {
        using var app = new AppRig().Boot();
        var pressed = new List<string>();
        EscapeHandler.SetDefaultHandler(() => pressed.Add("default"));
        var roomCanvas = Canvas.CreateOverlay("room layer");
        var room = Back("room", roomCanvas.Node);
        Back("dialog", Canvas.CreateOverlay("dialog layer").Node);
        room.Node.SetActive(false);
        room.Node.SetActive(true);
        Press(app);

        roomCanvas.Enabled = false;
        roomCanvas.Enabled = true;
        Press(app);

        Assert.Equal(["dialog", "room"], pressed);

        Button Back(string name, SceneNode layer) => WayBack(name, layer, pressed);
    }

    /// <summary>A sub-app's room that registers a handler and a default action and leaves both when it goes.</summary>
    [Fact]
    public void A_handler_and_a_default_that_unloaded_code_left_behind_go_with_it()
    {
        using var app = new AppRig().Boot();
        var pressed = new List<string>();
        var code = new AssemblyLoadContext("room", isCollectible: true);
        try
        {
            code.LoadFromAssemblyPath(typeof(LeftBehind).Assembly.Location)
                .GetType(typeof(LeftBehind).FullName!)!.GetMethod(nameof(LeftBehind.Register))!.Invoke(null, [pressed]);
            Press(app);
        }
        finally
        {
            Engine.ReleaseCode(code);
            code.Unload();
        }

        Press(app);

        Assert.Equal(["room", "room's default"], pressed);
        Assert.Single(app.Native.CallsOf(Toast));
    }

    /// <summary>A sub-app's handler registered until a token of the app's ends, and left behind: its code still goes.</summary>
    [Fact]
    public void Unloaded_code_whose_handler_waits_for_a_token_that_outlives_it_is_let_go()
    {
        using var app = new AppRig().Boot();
        using var appLifetime = new CancellationTokenSource();
        var code = GuestCode.Run(typeof(LeftBehind), (room, context) =>
        {
            room.GetMethod(nameof(LeftBehind.RegisterUntil))!.Invoke(null, [appLifetime.Token]);
            Engine.ReleaseCode(context);
        });

        Assert.True(GuestCode.IsCollected(code), "The sub-app's code is collected.");
    }

    public static class LeftBehind
    {
        public static void RegisterUntil(CancellationToken token) => EscapeHandler.RegisterHandler(() => false, token);

        public static void Register(List<string> pressed)
        {
            EscapeHandler.RegisterHandler(() =>
            {
                pressed.Add("room");
                return false;
            });
            EscapeHandler.SetDefaultHandler(() => pressed.Add("room's default"));
        }
    }

    /// <summary>A button on that layer that is a way back on screen, and notes its name when it is pressed.</summary>
    private static Button WayBack(string name, SceneNode layer, List<string> pressed)
    {
        var button = new SceneNode(name).AddComponent<Button>();
        button.Transform.SetParent(layer.Transform);
        button.Node.AddComponent<OnScreenBack>();
        button.Clicked.AddListener(() => pressed.Add(name));
        return button;
    }

    private static void Press(AppRig app, double thenWait = 1)
    {
        InputFeed.KeyDown(KeyCode.Escape);
        InputFeed.KeyUp(KeyCode.Escape);
        app.Host.Advance(thenWait);
    }
}

/*
 * Drives the code between the host and the product on a headless engine: named callbacks, the
 * launch handshake, start-up, a spoken conversation and a sub-app's listeners. Host messages enter
 * through OnNativeCallback, Native.Callback or NativeHost.SendMessage. What handlers hear is
 * gathered in _heard, and what the product sends out is read from Native. Much of the tested state
 * is static, so the order of calls within a test matters, and some results are read only after App
 * has stepped.
 */
using static Lumwick.Orvu.Product.NativeCallbackInterface;

namespace Lumwick.Orvu.Tests;

public sealed class CallbackTests : HostFixture
{
    /// <summary>
    /// The test framework makes a new instance for each case, so this list starts empty. Entries
    /// may be null because a message's data need not hold text.
    /// </summary>
    private readonly List<string?> _heard = [];

    [Theory]
    [InlineData("""{"actionType":"T","action":"K","params":7}""", "T/K=7 T/*=7 */K=7 */*=7")]
    [InlineData("""{"actionType":"T","action":" "}""", "T/*= */*=")]
    [InlineData("""{"actionType":null,"action":"K"}""", "*/K= */*=")]
    [InlineData("""{"action":"K"}""", "")]
    [InlineData("[1]", "")]
    [InlineData("{\"action", "")]
    [InlineData("", "")]
    public void Callbacks_go_from_the_exact_handler_to_the_widest_and_malformed_ones_nowhere(string message, string heard)
    {
        // Registered from widest to narrowest, the reverse of the expected order, so the order
        // heard must come from the dispatch and not from registration.
        foreach (var (type, key) in new[] { ("*", "*"), ("*", "K"), ("T", "*"), ("T", "K") })
            RegisterHandler(type, key, data => _heard.Add($"{type}/{key}={data.AsString()}"));

        OnNativeCallback(message);

        Assert.Equal(heard, string.Join(' ', _heard));
        // Silence must go together with a logged failure, and a delivered message must log none.
        Assert.Equal(heard == "", App.Failures.Count > 0);
    }

    /// <summary>
    /// The steps in "during" run inside a handler, those in "between" after that dispatch has
    /// ended. The last row shows that removing a handler which was never added does no harm:
    /// "remove add" still leaves one that hears "new".
    /// </summary>
    [Theory]
    [InlineData("add", "", true)]
    [InlineData("add remove", "", false)]
    [InlineData("add", "remove", false)]
    [InlineData("add", "drop-key", false)]
    [InlineData("add drop-pair", "", false)]
    [InlineData("remove add", "", true)]
    public void Changes_made_in_a_dispatch_hold_from_the_next_one(string during, string between, bool heard)
    {
        // Alters the registrations while a dispatch is running, which must neither break that
        // dispatch nor lose the change.
        RegisterHandler("LoginCallback", _ => Change(during));
        NativeCallbackCompatibleShit.LoginCallback("");
        Change(between);

        NativeCallbackCompatibleShit.UserAccountDataUpdate("new");

        Assert.Equal(heard ? ["new"] : [], _heard);
    }

    /// <summary>
    /// The first round enters the overlay's scene before leaving the overlay; the second leaves
    /// first and enters the scene afterwards. The status list is compared whole, so a missing,
    /// repeated or reordered status fails.
    /// </summary>
    [Fact]
    public void The_launch_handshake_and_the_welcome_overlay_run_in_order()
    {
        NativeLaunchManager.Initialize();
        Welcome.Enter();
        Welcome.EnterScene();
        NativeLaunchManager.EngineStart(() => NativeLaunchManager.GameLoaded(NativeLaunchManager.GameStarted));
        App.Advance(1);
        Native.Callback("CommonAction", "StartGame");
        // The host has sent StartGame by now, and this action must run exactly once although no
        // second StartGame follows.
        NativeLaunchManager.EngineStart(() => _heard.Add("at once"));
        Welcome.Leave();
        Welcome.LeaveScene();

        Welcome.Enter();
        Welcome.Leave();
        Welcome.EnterScene();
        App.Advance(1);

        Assert.Equal("0 1 2 6 5 4 3 6", string.Join(' ', Native.LaunchStatuses));
        Assert.Equal(["at once"], _heard);
        Assert.Empty(App.Failures);
    }

    /// <summary>
    /// In a preview, start-up must make no host call at all; otherwise exactly these two, in this
    /// order.
    /// </summary>
    [Theory]
    [InlineData(false, "bugly/setUserId analysis/nerithRecordEvent")]
    [InlineData(true, "")]
    public void Start_up_puts_up_one_receiver_and_outside_a_preview_the_crash_reports(bool preview, string routes)
    {
        TestServices.UseDeviceInfo(new { IsPreviewMode = preview });
        // Set before start-up, because the message below must end in this type's static flag.
        NativeMessageHandlerCtrl.DispatcherType = typeof(LegacyNativeEventHandler);

        App.Run(new ProductGlobal().ExecuteAsync());
        NativeMessageHandlerCtrl.Startup();
        // The host addresses a receiver by object name and method name, so renaming either side
        // breaks delivery without a compile error.
        NativeHost.SendMessage("NativePluginEventHandler", "CLS_NAD_IMG", "");
        App.Step();

        Assert.True(LegacyNativeEventHandler.IsCloseVideoAd);
        Assert.Equal(routes, string.Join(' ', Native.Calls.Select(call => call.Route)));
    }

    /// <summary>
    /// Expects two start and end pairs from two Start calls and one End: a second Start first ends
    /// the conversation that is running.
    /// </summary>
    [Fact]
    public void A_conversation_follows_the_host_until_it_ends()
    {
        var owner = new SimpleDestroyable();
        AITalk.RecognizingAction = new SafeAction<string>(owner, _heard.Add);
        AITalk.Start();
        AITalk.Start();

        Native.Callback("AiCallback", "recognizing", new { text = "hello" });
        // An event without text repeats the last recognized text, hence the second "hello" below.
        Native.Callback("AiCallback", "recognizing");
        Native.Callback("AiCallback", "play_progress", new { rate = 0.5 });
        // A rate that is no number, and a body that is no JSON, leave the progress at the last
        // good value, 0.5.
        Native.Callback("AiCallback", "play_progress", new { rate = "half" });
        Native.Callback("AiCallback", "play_progress", "[");
        App.Step();
        Assert.Equal(AITalk.StateCode.PlayingProgress, AITalk.State);

        AITalk.End();
        Native.Callback("AiCallback", "recognizing", new { text = "late" });
        // Steps before the owner is disposed, so it is End, and not the owner's disposal, that
        // keeps "late" from being heard.
        App.Step();
        owner.Dispose();

        Assert.Equal(["hello", "hello"], _heard);
        // End clears the recognized text but keeps the last progress.
        Assert.Equal((AITalk.StateCode.Closed, "", 0.5f), (AITalk.State, AITalk.RecognizedText, AITalk.PlayProgress));
        Assert.Equal(["ai_talk/start", "ai_talk/end", "ai_talk/start", "ai_talk/end"], Native.Calls.Select(call => call.Route));
    }

    /// <summary>
    /// Static callbacks that still point into a sub-app's code would keep that code in memory.
    /// Releasing the code must drop those callbacks and leave the ones that the main program set.
    /// </summary>
    [Fact]
    public void The_callbacks_that_a_sub_app_hands_to_the_host_leave_with_its_code()
    {
        var own = new SafeAction(null, () => _heard.Add("played"));
        AITalk.PlayedAction = own;
        // The guest type passed in belongs to the collectible copy, so it is called by reflection;
        // naming Guest directly would run this assembly's own copy. The lambda is static so that
        // it captures nothing from the test.
        var code = GuestCode.Run(typeof(Guest), static (guest, context) =>
        {
            guest.GetMethod(nameof(Guest.Listen))!.Invoke(null, null);
            // Proves that the guest's callbacks were in place before the release, else the null
            // checks below would show nothing.
            Assert.NotNull(AITalk.RecognizingAction);
            Engine.ReleaseCode(context);
        });

        // Also covers the welcome and audio events, which have no check of their own: one delegate
        // left in either would keep the code alive.
        Assert.True(GuestCode.IsCollected(code), "The sub-app's code is collected.");
        Assert.Equal((null, null, own), (AITalk.ReadyAction, AITalk.RecognizingAction, AITalk.PlayedAction));
        Assert.Null(LegacyNativeEventHandler.OnMoviceComplete);
    }

    /// <summary>
    /// A method and not a lambda, so that the delegate made for removal equals the one made for
    /// adding.
    /// </summary>
    private void Hear(LWJsonObject data) => _heard.Add(data.AsString());

    /// <summary>
    /// Carries out the steps in order. An empty string splits into one empty step, which matches no
    /// branch and changes nothing.
    /// </summary>
    private void Change(string steps)
    {
        const string Key = "UpdateAccountData";
        foreach (var step in steps.Split(' '))
        {
            if (step == "add")
                RegisterHandler(Key, Hear);
            else if (step == "remove")
                UnRegisterHandler(Key, Hear);
            else if (step == "drop-key")
                UnRegisterHandler(Key);
            else if (step == "drop-pair")
                UnRegisterHandler(DEFAULT_TYPE, Key);
        }
    }

    /// <summary>A sub-app that follows a conversation, movies, sounds and the welcome screen; a collectible copy of this assembly
    /// plays it.</summary>
    public static class Guest
    {
        private static readonly List<string> Heard = [];

        /// <summary>
        /// The actions have no owner, so no disposal ends them; only the release of the guest's
        /// code can take them away.
        /// </summary>
        public static void Listen()
        {
            AITalk.ReadyAction = new SafeAction(null, () => Heard.Add("ready"));
            AITalk.RecognizingAction = new SafeAction<string>(null, text => Heard.Add(text));
            LegacyNativeEventHandler.OnMoviceComplete += () => Heard.Add("movie");
            PellwayHandler.OnPellwayClickEnter += () => Heard.Add("welcome");
            Aud.GlobalEvents.AudioPlays += playback => Heard.Add(playback.ToString()!);
        }
    }
}

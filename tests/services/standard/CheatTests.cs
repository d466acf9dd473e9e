/*
 * Checks cheat options in two settings: a release build, where no panel appears and options work
 * only if a switch file is packed, and a debug build whose panel is drawn offscreen. The panel
 * tests act as a user would, with Click and Press feeding input events and stepping frames so that
 * the interface can respond before anything is checked. CreateHost makes the screen that the
 * fixture's host belongs to, and Stop disposes it.
 */
using JQV.Impl.Cheats;
using JQV.Impl.Logging;
using Lumwick.Platform.UI;
using Orvu.Testing;
using static JQV.Cheat.Entry;

namespace JQV.Tests;

public sealed class ReleaseCheatTests : ServicesFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_release_build_has_no_panel_and_keeps_options_only_for_a_test_agent(bool hasSwitchFile)
    {
        if (hasSwitchFile)
            Repack(("airtest.json", "{}"));

        var heard = "";
        Cheat.AddCheatGroup("AutoTest", [Button("Reset", () => heard += "r"), StringField("Name", "", text => heard += text)]);
        Cheat.AddCheat(Button("Dropped", () => heard += "d"));
        Cheat.Clear();
        Cheat.Show();

        // The AutoTest group outlives the Clear above, and its options are found whatever the case
        // of the name: "RESET" reaches "Reset" and "name" reaches "Name".
        Assert.Equal(hasSwitchFile, Cheat.Invoke("AutoTest", "RESET"));
        Cheat.SetValue("AutoTest", "name", "x");
        Cheat.Invoke(Cheat.DEFAULT_GROUP_NAME, "Dropped");
        Assert.Equal((hasSwitchFile ? "rx" : "", false), (heard, Cheat.IsShown));
    }
}

public sealed class CheatPanelTests : ServicesFixture
{
    /// <summary>
    /// C# runs field initialisers before the base constructor, so this null cannot wipe out a
    /// screen that CreateHost stores while the base is being built.
    /// </summary>
    private OffscreenHost _screen = null!;

    public CheatPanelTests() => Device.IsDebugBuild = true;

    [Fact]
    public void Options_show_on_the_panel_and_answer_to_the_pointer_and_the_keys()
    {
        var heard = new List<object>();
        Cheat.AddCheatGroup("Farm",
        [
            Button("Feed", () => heard.Add("fed")),
            BoolField("Night", false, on => heard.Add(on)),
            IntField("Cows", 98, count => heard.Add(count), changeDelta: 5).SetRangeLimit(0, 100),
            StringField("Owner", "Li", heard.Add),
            ListOptionsField("Season", "spring", ["spring", "summer", "winter"], heard.Add),
        ]);
        Press(KeyCode.F12);

        Click("Feed/Feed");
        Click("Night/Switch");
        Click("Cows/+");
        Click("Cows/+");
        Click("Owner/TextField");
        InputFeed.Type("n");
        Press(KeyCode.Return);
        Click("Season/<");

        // Cows goes from 98 by 5 to 103 and is held at 100; the second click changes nothing and
        // so raises no event. Season steps back from its first choice and wraps round to the last,
        // "winter".
        Assert.Equal(["fed", true, 100, "Lin", "winter"], heard);
        var checkmark = PositionOf("Night/Switch");
        // Reads the drawn pixel, so the switch must also look turned on and not merely have called
        // its handler.
        _screen.Capture().ShouldShow((int)checkmark.x, (int)checkmark.y, Widgets.Accent);

        Click("Sidebar/Close");
        Assert.False(Cheat.IsShown);
        Assert.Empty(Host.Failures);
    }

    /// <summary>The system's own Chinese labels and choices show in English on an English device, and still set the option.</summary>
    [Fact]
    public void The_system_s_own_labels_and_choices_show_in_english_on_an_english_device()
    {
        var chosen = "";
        TestServices.UseDeviceInfo(new { Language = "en", IsDebugBuild = true });
        Cheat.AddCheatGroup("Farm",
        [
            Button("清理子包", () => { }),
            ListOptionsField("子包服务器", "正式", ["内测", "正式", "外测"], choice => chosen = choice),
        ]);
        Press(KeyCode.F12);
        Click("子包服务器/>");

        var shown = Scenes.FindComponents<Text>().Where(text => text.Node.ActiveInHierarchy).Select(text => text.Content).ToList();
        // The arrow moves from the middle choice to the last, and the handler gets the string that
        // was registered, not the English text on display.
        Assert.Equal("外测", chosen);
        Assert.Superset(new HashSet<string> { "Clear the sub-apps", "Sub-app server", "Public test" }, shown.ToHashSet());
        Assert.DoesNotContain(shown, text => text is "清理子包" or "子包服务器" or "外测");
    }

    [Fact]
    public void A_tab_of_its_own_can_be_pinned_and_goes_with_its_last_option()
    {
        var presses = 0;
        var group = Cheat.GetGroup("Extra", "Barn")!;
        group.AddCheat(Button("Open", () => presses++));
        Cheat.Show();
        Click("Sidebar/Extra");
        Click("Toolbar/Pin");
        Click("Barn/Header/Selection");
        Cheat.Hide();

        // The panel is hidden by now, so this click can land only because the pinned strip stays
        // on screen.
        Click("PinnedStrip/Options/Open/Open");
        Assert.Equal(1, presses);

        Cheat.RemoveGroup(group);
        Cheat.Show();
        // Gives the panel a frame to drop the emptied tab and its pin before they are looked up.
        Host.Step();
        Assert.Null(SceneNode.Find("Sidebar/Extra"));
        Assert.Empty(CheatPanel.Instance!.Pinned.Options);
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void The_logger_page_stores_a_level_and_the_information_page_stays_fresh()
    {
        var logger = Log.GetLogger("Farm");
        // The text comes from a function, so the page opened after the click has to show the new
        // level and not the one in force here.
        Sys.Info.AddDebugInfo("Level", () => $"{logger.LogLevel}");
        CheatPanelLoggerSettings.ShowSettings();
        Click("Farm/>");
        Click("Sidebar/System");

        Assert.Contains("Warning", SceneNode.Find("Pages/System/Text")!.GetComponent<Text>()!.Content);
        // The level is stored as a number under the logger's name, so the click has to reach the
        // saved settings as well as the live logger.
        Assert.Equal(1, Save.Regions["appLoggerSettings"].IntValue["Farm"]);
    }

    protected override HeadlessHost CreateHost() => (_screen = new OffscreenHost(1280, 720, DataFolder)).Host;

    protected override void Stop() => _screen.Dispose();

    /// <summary>
    /// Throws with the path when nothing is found, so a failed click names the missing element
    /// instead of ending in a null reference.
    /// </summary>
    private static Vector2 PositionOf(string path) =>
        (SceneNode.Find(path) ?? throw new InvalidOperationException($"{path} is not shown.")).Transform.position;

    private void Click(string path)
    {
        // Lets earlier changes settle first, because the position is read once and the pointer is
        // sent there; the steps afterwards give handlers and redrawing time to finish.
        Host.Step(2);
        InputFeed.MouseMove(PositionOf(path));
        InputFeed.MouseDown();
        InputFeed.MouseUp();
        Host.Step(4);
    }

    private void Press(KeyCode key)
    {
        InputFeed.KeyDown(key);
        InputFeed.KeyUp(key);
        Host.Step(3);
    }
}

using System.Text.RegularExpressions;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The playroom's words match what a child sees happen, in the real window and in each language: a swipe on the pad is told as
/// it goes and, once the finger lifts, as it went; two turns of the wheel are counted in words; and a whoosh of the zoom takes
/// the picture nearer to the place tapped, and back when the zoom is switched off. With ORVU_SCREENSHOTS set to a folder,
/// pictures of the rooms as they told it are kept there.
/// </summary>
public sealed partial class PlayroomWordsTests
{
    private const int Width = 1600;
    private const int Height = 900;

    // The wheel's radius is one unit of the room, whose camera shows 7.2 units in the window's height.
    private const int WheelGrip = Height / 12;

    private static readonly TimeSpan RestingTime = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan AtRest = TimeSpan.FromSeconds(1);

    [Theory]
    [InlineData("en", Width)]
    [InlineData("zh", Width)]
    [InlineData("zh", Height * 4 / 3)]
    public void A_swipe_on_the_pad_is_told_as_it_goes_and_once_the_finger_lifts_as_it_went(string language, int width)
    {
        using var visit = new PlayroomVisit(language, width, Height);
        var pad = visit.Enter("strokes")["pad"];
        var player = visit.Player;
        var zh = language == "zh";
        var (swiping, cheer) = zh ? ("正在滑：", "唰！") : ("Swiping ", "Swish! ");

        // A long swipe to the right is cheered, and stays cheered once the finger has lifted and the room has come to rest,
        // however far it went on.
        visit.Repeat(() => Array.Exists(visit.Told, words => words.StartsWith(cheer, StringComparison.Ordinal)),
            () => player.Drag(pad.X - 150, pad.Y, pad.X + 150, pad.Y), "a swipe to be cheered");
        player.Settled(RestingTime, AtRest);
        Assert.Equal(zh ? "唰！往右滑得真好" : "Swish! What a swipe to the right", visit.Told[^1]);

        // A short one is told as it goes; lifted before it counts, it says so, and that stays once the room has come to rest.
        var told = visit.Told.Length;
        var little = zh ? "往右滑了一点点，再滑远一点吧" : "Just a little swipe to the right. Try a longer one!";
        var littles = player.Count(PlayroomVisit.Says + little);
        visit.Repeat(() => visit.Told.Skip(told).Any(words => words.StartsWith(swiping, StringComparison.Ordinal)),
            () => player.Drag(pad.X - 20, pad.Y + 40, pad.X + 20, pad.Y + 40), "a short swipe to be told");
        player.WaitForLog(PlayroomVisit.Says + little, littles + 1);
        PlayroomVisit.Keep(player.Settled(RestingTime, AtRest), $"playroom-strokes-swipe-{language}");
        Assert.Equal(little, visit.Told[^1]);
        player.Kill();
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// A plain tap on the pad is answered as a tap: the last swipe's cheer gives way to what the pad is for. And a swipe's
    /// result waits for the lift: a finger that swiped far and holds still on the pad is told the way it goes until it lifts.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void A_tap_on_the_pad_is_answered_as_a_tap_and_a_swipe_s_result_waits_for_the_lift(string language)
    {
        using var visit = new PlayroomVisit(language, Width, Height);
        var pad = visit.Enter("strokes")["pad"];
        var player = visit.Player;
        var zh = language == "zh";
        var (swiping, cheered) = zh ? ("正在滑：往右", "唰！往右滑得真好") : ("Swiping to the right", "Swish! What a swipe to the right");
        var invitation = zh ? "滑一滑垫子，转一转轮子，转动箱子" : "Swipe the pad, turn the wheel, spin the crate";

        visit.TellsAfter(cheered, () => player.Drag(pad.X - 150, pad.Y, pad.X + 150, pad.Y));
        visit.TellsAfter(invitation, () => player.Tap(pad.X, pad.Y + 40));
        PlayroomVisit.Keep(player.Settled(RestingTime, AtRest), $"playroom-strokes-tap-{language}");
        Assert.Equal(invitation, visit.Told[^1]);

        // Far enough to be cheered, and held still: once the room has come to rest the words still tell the way it goes.
        var (swipes, cheers) = (player.Count(PlayroomVisit.Says + swiping), player.Count(PlayroomVisit.Says + cheered));
        player.Hold((pad.X - 150, pad.Y - 40), (pad.X + 150, pad.Y - 40));
        player.WaitForLog(PlayroomVisit.Says + swiping, swipes + 1);
        PlayroomVisit.Keep(player.Settled(RestingTime, AtRest), $"playroom-strokes-held-{language}");
        Assert.Equal(swiping, visit.Told[^1]);
        Assert.Equal(cheers, player.Count(PlayroomVisit.Says + cheered));

        player.LetGo();
        player.WaitForLog(PlayroomVisit.Says + cheered, cheers + 1);
        Assert.Equal(cheered, visit.Told[^1]);
        player.Kill();
        Assert.Empty(player.Failures);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Two_turns_of_the_wheel_anticlockwise_are_counted_in_words(string language)
    {
        using var visit = new PlayroomVisit(language, Width, Height);
        var wheel = visit.Enter("strokes")["wheel"];

        // From the top of the wheel round to the left, twice, in steps a child's finger makes along the rim.
        (int X, int Y)[] circles = [.. Enumerable.Range(0, 2 * 12 + 1).Select(step => -step * 30 * Math.PI / 180)
            .Select(angle => (wheel.X + (int)(WheelGrip * Math.Sin(angle)), wheel.Y - (int)(WheelGrip * Math.Cos(angle))))];
        var twice = language == "zh" ? "逆时针转了两圈！" : "Twice all the way round anticlockwise!";
        visit.TellsAfter(twice, () => visit.Player.Trace(circles));
        PlayroomVisit.Keep(visit.Player.Settled(RestingTime, AtRest), $"playroom-strokes-turns-{language}");
        Assert.Equal(twice, visit.Told[^1]);
        Assert.DoesNotContain(visit.Told, words => Digit().IsMatch(words));
        visit.Player.Kill();
        Assert.Empty(visit.Player.Failures);
    }

    [Theory]
    [InlineData("en", Width)]
    [InlineData("zh", Width)]
    [InlineData("zh", Height * 4 / 3)]
    public void A_whoosh_of_the_zoom_brings_the_picture_nearer_and_the_zoom_switched_off_takes_it_back(string language, int width)
    {
        using var visit = new PlayroomVisit(language, width, Height);
        var room = visit.Enter("lenses");
        var zh = language == "zh";
        var (zoom, player) = (room["zoom"], visit.Player);

        // The toys, between the banner and the buttons.
        var toys = (Left: 0, Top: Height * 20 / 100, Width: width, Height: Height * 55 / 100);
        double Moved(WindowPicture picture, WindowPicture before) => picture.DifferenceIn(before, toys.Left, toys.Top, toys.Width, toys.Height);

        var before = player.Settled(RestingTime, AtRest);
        visit.TellsAfter(zh ? "嗖！点一点画面，往那里冲" : "Whoosh! Tap the picture to zoom there", () => player.Tap(zoom.X, zoom.Y));
        var aimed = player.Settled(RestingTime, AtRest);
        var block = (X: width * 44 / 100, Y: Height * 45 / 100);
        visit.TellsAfter(zh ? "嗖！往那里冲" : "Whoosh! Off we go there", () => player.Tap(block.X, block.Y));
        // The flight takes most of a second of the app's time, which a busy machine makes many seconds: the waits are for the
        // picture to show the toys nearer, and then as they were, not for the window to look still.
        player.WaitUntilShown("the whoosh to bring the toys nearer", picture => Moved(picture, aimed) > 0.2);
        PlayroomVisit.Keep(player.Settled(RestingTime, AtRest), $"playroom-lenses-zoom-{language}");

        visit.TellsAfter(zh ? "不冲了，回到原处" : "Zoom is off, back we go", () => player.Tap(zoom.X, zoom.Y));
        player.WaitUntilShown("the zoom switched off to take the toys back where they were", picture => Moved(picture, before) < 0.02);
        player.Kill();
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// The lens room opens with its shiny floor on: the first press of Shiny floor makes it plain and says so, without an
    /// "again" for a floor that never was plain, and the second makes it shine once more.
    /// </summary>
    [Theory]
    [InlineData("en", Width)]
    [InlineData("zh", Width)]
    [InlineData("en", Height * 4 / 3)]
    [InlineData("zh", Height * 4 / 3)]
    public void The_first_press_of_the_shiny_floor_says_that_it_turned_the_mirror_off(string language, int width)
    {
        using var visit = new PlayroomVisit(language, width, Height);
        var mirror = visit.Enter("lenses")["mirror"];
        var player = visit.Player;
        var zh = language == "zh";
        var (plain, shiny) = zh ? ("镜子关掉了，地板不亮了", "地板像镜子一样亮") : ("The mirror is off: a plain floor", "The floor shines like a mirror");

        visit.TellsAfter(plain, () => player.Tap(mirror.X, mirror.Y));
        PlayroomVisit.Keep(player.Settled(RestingTime, AtRest), $"playroom-lenses-plain-{language}");
        visit.TellsAfter(shiny, () => player.Tap(mirror.X, mirror.Y));
        Assert.Equal([plain, shiny], visit.Told[^2..]);
        player.Kill();
        Assert.Empty(player.Failures);
    }

    [GeneratedRegex(@"\d")]
    private static partial Regex Digit();
}

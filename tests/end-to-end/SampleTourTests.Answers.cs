namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The taps and drags that a child makes in the playroom and in Light and Shadow, each answered in the window and in the tour's
/// language: the spotlight's first press, the wheel's whole turn, serving before there is sauce, a crate that falls back to
/// the floor, the sugar threads out of the candy machine's nozzle and the candy's growth in words, a poke, a swing, a card
/// picked, the dinosaur's shirt, and the sun dragged across the sky.
/// </summary>
public sealed partial class SampleTourTests
{
    private const string LightAndShadowSays = "Light and shadow says: ";

    // The wheel's radius is one unit of the room, whose camera shows 7.2 units in the window's height.
    private const int WheelGrip = Height / 12;

    /// <summary>The sky of Light and Shadow, right of the middle, and where a drag across it ends.</summary>
    private static readonly (int X, int Y) SkyRight = (1500, 160);
    private static readonly (int X, int Y) SkyLeft = (900, 130);

    /// <summary>
    /// The band of the candy room in which the sugar threads fly from the machine's nozzle, at this x, to the stick, and how long
    /// a puff of them is watched.
    /// </summary>
    private const int FlossNozzle = 330;
    private static readonly (int Left, int Top, int Width, int Height) Floss = (0, 420, 360, 240);
    private static readonly TimeSpan FlossFlight = TimeSpan.FromSeconds(3);

    /// <summary>The floor of Light and Shadow in the lower half, where the shadows lie.</summary>
    private static readonly (int Left, int Top, int Width, int Height) Floor = (0, 560, Width, 300);

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void The_playroom_and_light_and_shadow_answer_each_tap_and_drag_in_the_child_s_language(string language)
    {
        using var player = StartAtHome(language, out _);
        var samples = SampleContent.Samples;
        var zh = language == "zh";

        Open(player, Array.IndexOf(samples, "pipeline"), "pipeline");
        var still = player.Settled(RestingTime);
        var from = player.Log.Count;
        Eventually(() => player.Count(LightAndShadowSays + (zh ? "太阳动了，影子也动了" : "The sun moved the shadows")) > 0,
            () => player.Trace(SkyRight, Beside(SkyRight, (-60, 0)), SkyLeft), "the sun to move", actFirst: true);
        var (left, top, width, height) = Floor;
        player.WaitUntilShown("the shadows on the floor to move with the sun", picture => picture.DifferenceIn(still, left, top, width, height) > 0.01);
        Keep(player, $"pipeline-sun-{language}");
        TellsIn(language, [.. player.Log.Skip(from)], LightAndShadowSays, "Light and Shadow");
        GoHome(player);

        Open(player, Array.IndexOf(samples, "playroom"), "playroom");
        Keep(player, $"playroom-{language}");
        var hub = new ScenePlaces("playroom", "playroom", Width, Height);
        foreach (var (scene, act) in RoomAnswers(zh))
        {
            from = player.Log.Count;
            var tile = hub[$"to {scene}"];
            Switch(player, $"playroom>{scene}", () => player.Tap(tile.X, tile.Y), $"the {scene} room");
            act(player, new ScenePlaces("playroom", scene, Width, Height));
            Keep(player, $"playroom-{scene}-answers-{language}", playsOn: true);
            Switch(player, $"{scene}>playroom", () => player.Tap(BackButton.X, BackButton.Y), "the hub");
            SpeaksIn(language, [.. player.Log.Skip(from)], $"the {scene} room");
        }

        player.Kill();
        player.WaitForExit();
        Assert.Empty(player.Failures);
    }

    /// <summary>Each room with a mended answer, and what a child does there until it answers as it should.</summary>
    private static (string Scene, Action<PlayerProcess, ScenePlaces> Act)[] RoomAnswers(bool zh) =>
    [
        ("masks", (player, room) =>
        {
            // The spotlight shines on Pulse and asks for two presses once it stands there; the first press on it is answered at
            // once, and asks for the second.
            var (spotlight, pulse) = (room["spotlight"], room["pulse"]);
            TellsAfter(player, zh ? "按两下亮光里的按钮" : "Press the button in the light twice", () => player.Tap(spotlight.X, spotlight.Y));
            TellsAfter(player, zh ? "嘣！再按一下" : "Boing! Once more", () => player.Tap(pulse.X, pulse.Y));
            TellsAfter(player, zh ? "嘣！按了两下！灯光散开啦" : "Boing! Twice! Here comes the light", () => player.Tap(pulse.X, pulse.Y));
        }),
        ("strokes", (player, room) =>
        {
            // A quarter turn clockwise, from the top of the wheel to its right, says so and which way, and says no angle of a
            // last step.
            var wheel = room["wheel"];
            (int X, int Y)[] arc = [.. Enumerable.Range(0, 10).Select(step => step * 10 * Math.PI / 180)
                .Select(angle => (wheel.X + (int)(WheelGrip * Math.Sin(angle)), wheel.Y - (int)(WheelGrip * Math.Cos(angle))))];
            TellsAfter(player, zh ? "顺时针转了四分之一圈" : "A quarter of a turn clockwise", () => player.Trace(arc));
            Assert.DoesNotContain(player.Log, line => line.Contains(Says, StringComparison.Ordinal) && line.Contains('°'));
        }),
        ("sauce", (player, room) =>
        {
            // Served before any sauce is poured, the rice is not said to be ready.
            var serve = room["bake"];
            TellsAfter(player, zh ? "先给米饭浇点酱汁吧" : "Pour some sauce on the rice first", () => player.Tap(serve.X, serve.Y));
        }),
        ("drags", (player, room) =>
        {
            // Lifted and let go, the crate falls back to where it stood: the window comes to show it there, and nothing above.
            var crate = room["crate"];
            var before = player.Settled(RestingTime);
            TellsAfter(player, zh ? "咚！箱子掉下来了" : "Bump! The crate falls down", () => Drag(player, crate, (0, 0), (0, -40), (0, -360)));
            var (aboveX, aboveY) = Beside(crate, (0, -360));
            player.WaitUntilShown($"the crate to stand where it stood at ({crate.X}, {crate.Y}), not to hang near ({aboveX}, {aboveY})",
                landed => Array.TrueForAll(new[] { crate, (aboveX, aboveY) }, place =>
                {
                    var (left, top, width, height) = Around(place, 90, 90);
                    return landed.DifferenceIn(before, left, top, width, height) < 0.02;
                }));
        }),
        ("candy", (player, room) =>
        {
            // The sugar threads come out of the machine's nozzle: while they fly to the stick, none shows between the window's
            // left edge and the nozzle, where the machine stands before them, and they show on their way beyond it.
            var spin = room["spin"];
            var (inside, beyond) = (Floss with { Left = 0, Width = FlossNozzle }, Floss with { Left = FlossNozzle + 20 });
            var before = player.Settled(RestingTime);
            player.Tap(spin.X, spin.Y);
            var (behind, flown) = (0.0, 0.0);
            for (var watched = System.Diagnostics.Stopwatch.StartNew(); watched.Elapsed < FlossFlight;)
            {
                var flying = player.Picture();
                behind = Math.Max(behind, flying.DifferenceIn(before, inside.Left, inside.Top, inside.Width, inside.Height));
                flown = Math.Max(flown, flying.DifferenceIn(before, beyond.Left, beyond.Top, beyond.Width, beyond.Height));
            }

            Assert.True(flown > 0.005, $"No sugar thread flew from the nozzle to the stick: {flown:P1} of the way changed.");
            Assert.True(behind < 0.002,
                $"Sugar threads show between the window's left edge and the machine's nozzle, in {behind:P1} of it.");

            // Spun again and again, the candy grows round the stick, and says so in words, not in shares.
            TellsAfter(player, zh ? "越来越大，越来越蓬松" : "It's getting bigger and fluffier", () => player.Tap(spin.X, spin.Y), patience: 8);
            Assert.DoesNotContain(player.Log, line => line.Contains(Says, StringComparison.Ordinal) && line.Contains('%'));
        }),
        ("jelly", (player, _) =>
        {
            TellsAfter(player, zh ? "啵！戳了一下" : "Boing! A poke", () => player.Tap(Middle.X, Middle.Y));
        }),
        ("rope", (player, room) =>
        {
            var ball = room["ball"];
            TellsAfter(player, zh ? "荡起来啦！第 1 次" : "Wheee! It swings", () => Drag(player, ball, (0, 0), (-100, -60), (-400, -250)));
        }),
        ("scroll", (player, room) =>
        {
            // The middle one of the three cards that the shelf shows first.
            var shelf = room["shelf"];
            TellsAfter(player, zh ? "你选了第 2 张，绿色的" : "You picked card 2, a green one", () => player.Tap(shelf.X, shelf.Y));
        }),
        ("dressup", (player, room) =>
        {
            var (dino, character) = (room["dino"], room["character"]);
            Answers(player, () => player.Tap(dino.X, dino.Y), Around(character, 300, 300), "the dinosaur's shirt");
            player.WaitForLog(Says + (zh ? "嗷呜！长尾巴的小恐龙" : "Roar! A dinosaur with a tail"));
        }),
    ];

    /// <summary>Acts, as a child would, until the playroom has said those words.</summary>
    private static void TellsAfter(PlayerProcess player, string words, Action act, int patience = 3)
    {
        var told = player.Count(Says + words);
        Eventually(() => player.Count(Says + words) > told, act, $"the playroom to say \"{words}\"", patience, actFirst: true);
    }

    /// <summary>Sees that what a sample said, on the lines that begin so, is in the tour's language.</summary>
    private static void TellsIn(string language, string[] lines, string marker, string where)
    {
        var told = lines.Where(line => line.Contains(marker, StringComparison.Ordinal)).Select(line => WordsOf(line, marker)).ToArray();
        Assert.NotEmpty(told);
        var (foreign, own) = language == "zh" ? (LatinWord(), ChineseCharacter()) : (ChineseCharacter(), LatinWord());
        Assert.All(told, words => Assert.True(!foreign.IsMatch(words) && own.IsMatch(words), $"{where} says \"{words}\" in a {language} tour."));
    }

    /// <summary>Taps a sample's tile, scrolling the row first for one of the last ones, and waits for its first scene.</summary>
    private static void Open(PlayerProcess player, int index, string sample)
    {
        if (index >= VisibleTiles)
            player.Drag(Width - 200, 560, 100, 560);

        var tile = TileAt(index);
        Eventually(() => player.Count($"STM starting:{sample}") > 0, () => player.Tap(tile.X, tile.Y), $"{sample} to start",
            seconds: 15, actFirst: true);
        player.WaitForLog($":{sample}:");
    }

    private static void GoHome(PlayerProcess player)
    {
        var arrivals = player.Count(HomeArrival);
        Eventually(() => player.Count(HomeArrival) > arrivals, () => player.Tap(BackButton.X, BackButton.Y), "the way home",
            actFirst: true);
    }
}

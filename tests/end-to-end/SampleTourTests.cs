using System.Text.RegularExpressions;
using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Each sample from its tile on the home screen, in English and in Chinese, played through and back home: the kitchen's juice
/// for the bear, the stories to their ending with every clip seen to move, each room of the playroom acted on until its pixels
/// answer, with every word it told or showed in the tour's language, and Pipeline, which has only its way home. With
/// ORVU_SCREENSHOTS set to a folder, a picture of each is kept there.
/// </summary>
public sealed partial class SampleTourTests : IDisposable
{
    // All five tiles fit side by side in a window of this size.
    private const int Width = 1920;
    private const int Height = 1080;
    private const int PictureWidth = 1280;
    private const string HomeArrival = ":main:home";
    private const int VisibleTiles = 3;

    /// <summary>How long a room is given to come to rest before it is played; one that moves by itself is played then.</summary>
    private static readonly TimeSpan RestingTime = TimeSpan.FromSeconds(2);

    // The home screen's switch begins: a story that leaves has been played to its ending and left from there.
    private const string HomeStarting = "STM starting:main";

    // The Mask Story's saved flag of a story seen to its end.
    private const string MaskStoryComplete = "maskstory故事完成";

    private static readonly (int X, int Y) BackButton = (93, 90);

    // The star of the Colour Story's idle clips and its cake stand one above the other, in the middle; so do the Mask Story's
    // star and the flower of its garden. The tick of the Mask Story's paint room is right of the middle and below.
    private static readonly (int X, int Y) StarOrCake = (960, 590);
    private static readonly (int X, int Y) Tick = (1320, 705);
    private const string PaintClip = "paint.mp4";
    private const int PaintPatience = 4;

    // How many of the story's acts, a few seconds apart, wait for the clip that shows to be seen to move.
    private const int UnmovedPatience = 2;

    // What the playroom writes to its log: what a room's line tells, and the words that a scene showed as it was left.
    private const string Says = "The playroom says: ";
    private const string Showed = "The playroom showed: ";

    private static readonly (int X, int Y) Middle = (Width / 2, 590);

    // The line of a room that tells what happened last, along the top.
    private static readonly (int Left, int Top, int Width, int Height) StatusLine = (285, 30, 1350, 120);

    /// <summary>
    /// Each room of the playroom by its scene, what a child does there, and where the window shows that it answered. The places
    /// are found by the names that the room's code uses, in its scene's sources; the jelly and the candy stand before a
    /// camera in perspective, in the middle.
    /// </summary>
    private static readonly RoomPlay[] Rooms =
    [
        new("drags", (player, room) => Drag(player, room["ball"], (0, 0), (300, 0)), room => Around(room["ball"], 90, 90)),
        new("strokes", (player, room) => Drag(player, room["pad"], (-300, 0), (300, 0)), _ => StatusLine),
        new("paint", (player, room) => Drag(player, room["paper"], (-200, 0), (200, 0)), room => Around(room["paper"], 150, 20)),
        new("jelly", (player, _) => Drag(player, Middle, (100, 0), (300, 0)), _ => Around(Middle, 300, 250)),
        new("dressup", (player, room) => player.Tap(room["red"].X, room["red"].Y), room => Around(room["character"], 200, 300)),
        new("candy", (player, room) => player.Tap(room["spin"].X, room["spin"].Y), _ => Around((Width / 2, 500), 600, 350)),
        new("sauce", (player, room) => player.Trace(room["Bottle"], Beside(room["Rice"], (-300, -120)), Beside(room["Rice"], (300, -120))),
            room => Around(room["Rice"], 450, 150)),
        new("rope", (player, room) => Drag(player, room["ball"], (0, 0), (-400, -250)), _ => (360, 240, 1200, 700)),
        new("lenses", (player, room) => player.Tap(room["blur"].X, room["blur"].Y), _ => (300, 200, 1320, 500)),
        new("masks", (player, room) => player.Tap(room["transition"].X, room["transition"].Y), _ => (0, 200, Width, 700)),
        new("scroll", (player, room) => Drag(player, room["shelf"], (150, 0), (-75, 0)), room => Around(room["shelf"], 225, 75)),
        new("effects", (player, room) => player.Tap(room["burst"].X, room["burst"].Y), _ => Around((Width / 2, 690), 700, 200),
            KeptAsItPlays: true),
        new("loaders", static (_, _) => { }, room => Around(room["video"], 480, 240)),
    ];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-tour-");
    private readonly string? _pictures = Environment.GetEnvironmentVariable("ORVU_SCREENSHOTS");
    private ContentServer? _server;
    private VirtualScreen? _screen;

    public void Dispose()
    {
        _server?.Dispose();
        _screen?.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>Starts the app, with every sample on its server, in a window of the tour's size, and waits for the home screen.</summary>
    /// <param name="data">The app's data folder.</param>
    private PlayerProcess StartAtHome(string language, out string data)
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        _server = ContentServer.Start(SampleContent.PublishTheSamples(_folder.FullName));
        _screen = new VirtualScreen(Width, Height);
        data = Path.Combine(_folder.FullName, "data");
        var player = new PlayerProcess(
            _screen, data, $"--data \"{data}\" --package \"{package}\" --size {Width}x{Height} --language {language} --server {_server.Url}");
        player.WaitForLog(HomeArrival);
        return player;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Every_sample_opens_from_its_tile_plays_and_leads_home(string language)
    {
        using var player = StartAtHome(language, out var data);
        var samples = SampleContent.Samples;
        Assert.Equal(5, samples.Length);
        Keep(player, $"home-{language}");

        foreach (var (index, sample) in samples.Index())
        {
            var arrivals = player.Count(HomeArrival);
            if (index == VisibleTiles)
                player.Drag(Width - 200, 560, 100, 560);

            var tile = TileAt(index);

            // A tap downloads the sample, which then starts; a story is watched from its first clip on, the others once their
            // first scene has settled.
            player.Tap(tile.X, tile.Y);
            Eventually(() => player.Count($"STM starting:{sample}") > 0, () => player.Tap(tile.X, tile.Y), $"{sample} to start", seconds: 15);
            if (sample is not ("story" or "maskstory"))
                player.WaitForLog($":{sample}:");

            if (Play(player, data, sample, language))
            {
                // Nothing more is tapped: a tap on the home screen while it settles would open the tile under it.
                player.WaitForLog(HomeArrival, arrivals + 1);
                continue;
            }

            var tries = 0;
            Eventually(() => player.Count(HomeArrival) > arrivals, () =>
            {
                if (++tries % 2 == 1)
                    player.Tap(BackButton.X, BackButton.Y);
                else
                    player.Press("Escape");
            }, $"the way home from {sample}", actFirst: true);
        }

        player.Kill();
        player.WaitForExit();
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Where a tile of the five stands: the row lays them 357 units apart from 208 on, in units of a 1280-wide screen, and
    /// shows three of them; scrolled to its end, it has moved by 565 units and shows the other two. The row keeps its place.
    /// </summary>
    private static (int X, int Y) TileAt(int index) =>
        ((int)((208 + 357 * index - (index >= VisibleTiles ? 565 : 0)) * Width / 1280f), 560);

    /// <summary>Plays the sample; true when it has led home as it ends, as a story does from its ending.</summary>
    private bool Play(PlayerProcess player, string data, string sample, string language)
    {
        var picture = $"{sample}-{language}";
        if (sample is not ("story" or "maskstory"))
            Keep(player, picture);

        var leaves = player.Count(HomeStarting);
        var endings = player.Count(Ending(language));
        switch (sample)
        {
            case "story":
                // To the end: the star of each idle clip and the cake are tapped whenever they show, and the ending's home button
                // leads home. The last clip has started once the progress is 4.
                var cakeKept = false;
                PlayToTheEnd(player, leaves, new ClipWatch(sample), "the Colour Story", picture, () =>
                {
                    if (!LeavesTheEnding(player, sample, language, endings))
                        player.Tap(StarOrCake.X, StarOrCake.Y);
                    if (!cakeKept && _pictures is not null)
                        cakeKept = KeepOnceShown(player, InTheCakeRoom, $"story-cake-{language}");
                });
                SaveFile.WaitFor(data, "story.jqvd", "\"progress\":4");
                return true;
            case "maskstory":
                // To the end: the gates run out by themselves; the star, the garden's flower and the paint room's tick are
                // tapped, the tick once the room's own clip, watched where it plays, has been seen to move, or after a few
                // tries; the ending's home button leads home.
                var (maskClips, tries) = (new ClipWatch(sample), 0);
                PlayToTheEnd(player, leaves, maskClips, "the Mask Story", picture, () =>
                {
                    if (LeavesTheEnding(player, sample, language, endings))
                        return;

                    player.Tap(StarOrCake.X, StarOrCake.Y);
                    if (maskClips.Moved.Contains(PaintClip) || ++tries > PaintPatience)
                        player.Tap(Tick.X, Tick.Y);
                });
                SaveFile.WaitForTrue(data, "maskstory.jqvd", MaskStoryComplete);
                return true;
            case "playroom":
                var hub = new ScenePlaces(sample, "playroom", Width, Height);
                foreach (var room in Rooms)
                {
                    var from = player.Log.Count;
                    var tile = hub[$"to {room.Scene}"];
                    Switch(player, $"playroom>{room.Scene}", () => player.Tap(tile.X, tile.Y), $"the {room.Scene} room");
                    var places = new ScenePlaces(sample, room.Scene, Width, Height);
                    Answers(player, () => room.Act(player, places), room.Changes(places), $"the {room.Scene} room");
                    Keep(player, $"playroom-{room.Scene}-{language}", playsOn: room.KeptAsItPlays);
                    Switch(player, $"{room.Scene}>playroom", () => player.Tap(BackButton.X, BackButton.Y), "the hub");
                    SpeaksIn(language, [.. player.Log.Skip(from)], $"the {room.Scene} room");
                }

                break;
            case "kitchen":
                var kitchen = new KitchenPlay(player, new KitchenView(Width, Height));
                kitchen.WaitForTheQuest();
                kitchen.MakeJuiceForTheBear();
                break;
        }

        return false;
    }

    /// <summary>What both stories say as their ending shows.</summary>
    private static string Ending(string language) => "The story says: " + (language == "zh" ? "故事讲完啦！" : "The end!");

    /// <summary>
    /// Taps the home button of a story's ending once the story has told of its ending, beyond the endings told before it
    /// started; true when it did.
    /// </summary>
    private static bool LeavesTheEnding(PlayerProcess player, string story, string language, int endings)
    {
        if (player.Count(Ending(language)) <= endings)
            return false;

        var home = new ScenePlaces(story, "story", Width, Height)["Ending home"];
        player.Tap(home.X, home.Y);
        return true;
    }

    /// <summary>The Colour Story's cake room shows its pink wall, with its window on the right.</summary>
    private static bool InTheCakeRoom(WindowPicture picture) =>
        picture.Shows(1584, 60, (0xff, 0xee, 0xf5), tolerance: 12) && picture.Shows(1584, 276, (0xbf, 0xe8, 0xff), tolerance: 12);

    /// <summary>
    /// Acts until the story leaves from its ending, watching its clips meanwhile, and sees that every one of them moved. The clips
    /// play in real time, which a busy machine stretches, so a story is given three minutes. An act waits while the clip that
    /// shows has not yet been seen to move, a few tries at most, since a tap that ends a clip before then would leave it unseen
    /// for good. A picture, when they are asked for, is kept as the story is first acted on, not to miss a clip while it is
    /// saved.
    /// </summary>
    private void PlayToTheEnd(PlayerProcess player, int leaves, ClipWatch clips, string story, string picture, Action act)
    {
        var kept = false;
        var (held, holds) = ((string?)null, 0);
        Eventually(() =>
        {
            clips.Note(player);
            return player.Count(HomeStarting) > leaves;
        }, () =>
        {
            if (!kept)
                Keep(player, picture, playsOn: true);

            kept = true;
            if (clips.ShowingUnmoved is { } unmoved)
            {
                (held, holds) = (unmoved, unmoved == held ? holds + 1 : 1);
                if (holds <= UnmovedPatience)
                    return;
            }

            act();
        }, $"the end of {story}", patience: 45);
        Assert.True(clips.Moved.Count == clips.Clips, $"Of the {clips.Clips} clips of {story}, these did not move: {string.Join(", ", clips.Unmoved)}.");
    }

    /// <summary>Presses at a place, moves by each offset from it in turn, and lets go.</summary>
    private static void Drag(PlayerProcess player, (int X, int Y) place, params (int X, int Y)[] offsets) =>
        player.Trace([.. offsets.Select(offset => Beside(place, offset))]);

    private static (int X, int Y) Beside((int X, int Y) place, (int X, int Y) offset) => (place.X + offset.X, place.Y + offset.Y);

    private static (int Left, int Top, int Width, int Height) Around((int X, int Y) middle, int halfWidth, int halfHeight) =>
        (middle.X - halfWidth, middle.Y - halfHeight, 2 * halfWidth, 2 * halfHeight);

    /// <summary>
    /// Acts, as a child would, until an area of the window looks clearly different from how it looked once the room came to
    /// rest; a room that moves by itself, as a video does, answers without being acted on.
    /// </summary>
    private static void Answers(PlayerProcess player, Action act, (int Left, int Top, int Width, int Height) area, string what)
    {
        var before = player.Settled(RestingTime);
        Eventually(() => player.Picture().DifferenceIn(before, area.Left, area.Top, area.Width, area.Height) > 0.01, act, what,
            patience: 3, seconds: 4, actFirst: true);
    }

    /// <summary>
    /// Sees that the words that the playroom told and showed are all in the tour's language: no word in Latin letters in a
    /// Chinese tour, no Chinese character in an English one, and some words of the language in what each scene showed.
    /// </summary>
    private static void SpeaksIn(string language, string[] lines, string where)
    {
        var (foreign, own) = language == "zh" ? (LatinWord(), ChineseCharacter()) : (ChineseCharacter(), LatinWord());
        var shown = lines.Where(line => line.Contains(Showed, StringComparison.Ordinal)).Select(line => WordsOf(line, Showed)).ToArray();
        var told = lines.Where(line => line.Contains(Says, StringComparison.Ordinal)).Select(line => WordsOf(line, Says));
        Assert.NotEmpty(shown);
        foreach (var words in shown.Concat(told))
            Assert.False(foreign.IsMatch(words), $"In the {language} tour, {where} shows \"{words}\".");

        foreach (var words in shown)
            Assert.True(own.IsMatch(words), $"In the {language} tour, {where} shows no words of its language: \"{words}\".");
    }

    private static string WordsOf(string line, string marker) => line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..];

    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex LatinWord();

    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}")]
    private static partial Regex ChineseCharacter();

    /// <summary>
    /// A room by its scene: what a child does in it, given the places of its things, and where the window answers. The picture
    /// of a room whose answer soon ends, as a sparkle does, is kept as it answers rather than once it has come to rest.
    /// </summary>
    private sealed record RoomPlay(
        string Scene, Action<PlayerProcess, ScenePlaces> Act, Func<ScenePlaces, (int Left, int Top, int Width, int Height)> Changes,
        bool KeptAsItPlays = false);

    /// <summary>
    /// Acts until the playroom has switched scenes as named, then waits for the new scene to settle without acting: the settled
    /// line comes seconds after the switch, and a tap meanwhile would act on the new scene (the hub's back button leads home).
    /// </summary>
    private static void Switch(PlayerProcess player, string route, Action act, string what)
    {
        var (switched, settled) = ($"1:playroom:{route}", $"20:playroom:{route[(route.IndexOf('>') + 1)..]}");
        var (switches, settles) = (player.Count(switched), player.Count(settled));
        Eventually(() => player.Count(switched) > switches, act, what, actFirst: true);
        Eventually(() => player.Count(settled) > settles, static () => { }, $"{what} to settle", patience: 1, seconds: 30);
    }

    /// <summary>Acts again every few seconds until the condition holds, as a child taps again when nothing happens.</summary>
    /// <param name="seconds">How long a try is given; a download and its launch take a while.</param>
    /// <param name="actFirst">Whether to act before the first wait, when the condition cannot hold before an act.</param>
    private static void Eventually(Func<bool> condition, Action act, string what, int patience = 8, int seconds = 4, bool actFirst = false)
    {
        if (actFirst)
            act();

        for (var attempt = 0; attempt < patience; attempt++)
        {
            for (var wait = 0; wait < seconds * 10; wait++)
            {
                if (condition())
                    return;

                Thread.Sleep(100);
            }

            act();
        }

        throw new TimeoutException($"Waited {patience * seconds} s for {what}.");
    }

    /// <summary>Keeps a picture of the window if it shows what is asked for; true when it did.</summary>
    private bool KeepOnceShown(PlayerProcess player, Func<WindowPicture, bool> shown, string name)
    {
        if (!shown(player.Picture()))
            return false;

        Keep(player, name, playsOn: true);
        return true;
    }

    /// <summary>
    /// Keeps a picture of what shows, once it has settled unless it plays on, when pictures are asked for. The pointer is moved
    /// off the buttons first, so that none of them shows the look of one under the pointer.
    /// </summary>
    private void Keep(PlayerProcess player, string name, bool playsOn = false)
    {
        if (_pictures is null)
            return;

        player.PointAway(Width, Height);
        Directory.CreateDirectory(_pictures);
        (playsOn ? player.Picture() : player.Settled(RestingTime)).Save(Path.Combine(_pictures, name + ".png"), PictureWidth);
    }
}

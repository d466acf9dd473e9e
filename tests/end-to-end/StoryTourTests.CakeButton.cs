namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The Colour Story, in English and in Chinese, at 16:9 and at 4:3: once the cake is baked, the button at the top of the clips
/// says in words that it bakes the cake again, after the cake room and after playing again, and a tap on it does; the ending
/// stands clear of the house on its last picture, which shows whole under it.
/// </summary>
public sealed partial class StoryTourTests
{
    // The cake button's words, right of its cake, in units of the layout, and how much of them shows the words' colour.
    private const int WordsRightOfMiddle = 34;
    private const double WordsShare = 0.05;
    private static readonly (byte, byte, byte) WordsPlum = (0x8a, 0x4a, 0x62);

    // Points of the house on the last clip, in pixels of its 1280 x 720 picture, with their colours: its roof, its wall, its
    // door and its window.
    private static readonly ((int X, int Y) At, (byte, byte, byte) Colour)[] House =
    [
        ((427, 481), (0xff, 0x7d, 0x6b)),
        ((467, 598), (0xff, 0xf6, 0xe0)),
        ((355, 641), (0x55, 0xae, 0xf0)),
        ((403, 592), (0xff, 0xd7, 0x5e)),
    ];

    // The ending's veil over the last picture: its colour and how much it covers.
    private static readonly (double R, double G, double B) Veil = (0.16 * 255, 0.08 * 255, 0.24 * 255);
    private const double VeilAlpha = 0.3;

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_colour_story_s_cake_button_says_what_it_does_and_its_ending_stands_clear_of_the_house(
        string language, int width, int height)
    {
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("story", "story", width, height);
        var (star, node) = (story["Star"], story["Node"]);
        var room = new ScenePlaces("story", "cake", width, height);
        var saysItsWords = CakeButtonWords(story, width, height);
        var arrivals = player.Count(HomeArrival);
        Open(player, Tile(ColourStoryTile, width, height), "story");

        TapUntil(player, star, Shows + "video_3.mp4");
        BakeTheCake(player, room["cake"]);
        TapUntil(player, star, Shows + "video_5.mp4");
        var saidInTheLastClip = SeenWhile(player, "video_5.mp4", saysItsWords);

        // The ending leaves the house whole under its veil.
        WaitForTheEnding(player, Says + (language == "zh" ? "故事讲完啦！" : "The end!"), 1, arrivals);
        player.PointAway(width, height);
        var ending = player.Settled(TimeSpan.FromSeconds(2));
        foreach (var ((x, y), colour) in House)
        {
            var (at, veiled) = (OnTheClip(x, y, width, height), Veiled(colour));
            Assert.True(ending.Shows(at.X, at.Y, veiled), $"The ending covers the house at ({at.X}, {at.Y}): {ending[at.X, at.Y]}.");
        }

        Keep(player, $"story-end-{language}{Shape(width, height)}", width);
        Assert.True(saidInTheLastClip, "The last clip ended without the cake button's words.");

        // Played again, the first clip shows the button with its words, and a tap on it bakes the cake again.
        TapUntil(player, story["Ending again"], Shows + "video_1.mp4");
        SeenWhileShowing(player, "video_1.mp4", 2, "the cake button's words", saysItsWords);
        KeepPicture(player.Picture(), $"story-cake-button-{language}{Shape(width, height)}", width);
        TapUntil(player, node, Shows + NoClip);
        player.WaitToShow("the cake room's window", room["Window"].X, room["Window"].Y, WindowBlue);
        Assert.Empty(player.Failures);
    }

    /// <summary>Whether a picture of the Colour Story shows the cake button's words, which it shows once the cake is baked.</summary>
    private static Func<WindowPicture, bool> CakeButtonWords(ScenePlaces story, int width, int height)
    {
        var node = story["Node"];
        var scale = Math.Min(width / 1280.0, height / 720.0);
        var words = Inside((node.X + (int)(WordsRightOfMiddle * scale), node.Y), 120, 30, width, height);
        return picture => Share(picture, words.Left, words.Top, words.Width, words.Height, WordsPlum) >= WordsShare;
    }

    /// <summary>Whether the window shows what is asked for while the story shows that clip, which has shown, until it ends.</summary>
    private static bool SeenWhile(PlayerProcess player, string clip, Func<WindowPicture, bool> shown)
    {
        player.WaitForLog(Shows + clip);
        while (LastShown(player) == clip)
        {
            if (shown(player.Picture()))
                return true;
        }

        return false;
    }

    /// <summary>A point of a clip's 1280 x 720 picture in the window, which fits the clip to its height or, when narrower, its width.</summary>
    private static (int X, int Y) OnTheClip(int x, int y, int width, int height)
    {
        var scale = (double)height / width > 0.6 ? width / 1280.0 : height / 720.0;
        return ((int)((width - 1280 * scale) / 2 + x * scale), (int)((height - 720 * scale) / 2 + y * scale));
    }

    private static (byte, byte, byte) Veiled((byte R, byte G, byte B) colour) =>
        (Blend(colour.R, Veil.R), Blend(colour.G, Veil.G), Blend(colour.B, Veil.B));

    private static byte Blend(byte under, double over) => (byte)Math.Round(under * (1 - VeilAlpha) + over * VeilAlpha);
}

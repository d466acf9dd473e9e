namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The card shelf's pointing hand, in the real window and in each language: it slides over the cards when the room opens,
/// and goes as soon as the child has dragged the shelf and picked a card, long before its passes would have ended. With
/// ORVU_SCREENSHOTS set to a folder, pictures of the shelf with the hand and after the pick are kept there.
/// </summary>
public sealed class PlayroomShelfTests
{
    private const int Height = 900;

    // The hand's dark outline; the shelf's own browns are lighter and redder.
    private static readonly (byte, byte, byte) Outline = (91, 61, 46);

    // How many points of the outline the hand shows, looked at every other pixel, whichever part of its slide it is in.
    private const int HandShown = 40;

    // The shelf's cream back, which shows in the narrow gaps between the cards.
    private static readonly (byte, byte, byte) Gap = (255, 244, 224);

    // Half a card's step along the shelf, and how near the middle a gap counts, in the 1280 x 720 layout.
    private const int HalfCard = 50;
    private const int NearGap = 8;

    [Theory]
    [InlineData("en", 1600)]
    [InlineData("zh", 1600)]
    [InlineData("en", 1200)]
    [InlineData("zh", 1200)]
    public void The_hand_goes_once_the_child_has_dragged_the_shelf_and_picked_a_card(string language, int width)
    {
        using var visit = new PlayroomVisit(language, width, Height);
        var shelf = visit.Enter("scroll")["shelf"];
        var player = visit.Player;
        var scale = Math.Min(width / 1280.0, Height / 720.0);

        // The cards and the hand's slide over them, between the shelf's ends, above the button under the shelf.
        var over = (Left: shelf.X - (int)(250 * scale), Top: shelf.Y - (int)(70 * scale), Width: (int)(500 * scale), Height: (int)(170 * scale));
        int Hand(WindowPicture picture)
        {
            var count = 0;
            for (var y = over.Top; y < over.Top + over.Height; y += 2)
            {
                for (var x = over.Left; x < over.Left + over.Width; x += 2)
                    count += picture.Shows(x, y, Outline, tolerance: 24) ? 1 : 0;
            }

            return count;
        }

        var opened = player.WaitUntilShown("the hand over the cards", picture => Hand(picture) >= HandShown);
        PlayroomVisit.Keep(opened, $"playroom-scroll-hint-{language}");

        var picked = language == "zh" ? "你选了第" : "You picked card";
        var step = (int)(100 * scale);
        player.Drag(shelf.X + step, shelf.Y, shelf.X - step, shelf.Y);

        // Where a fling ends depends on the frames that saw the drag, so the shelf's middle can come to rest on a gap between
        // two cards: once the shelf has stopped, the tap goes half a card aside of a gap, where a card's middle is.
        player.Settled(TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(1));
        int Card(WindowPicture picture)
        {
            var near = (int)(NearGap * scale);
            for (var x = shelf.X - near; x <= shelf.X + near; x++)
            {
                if (picture.Shows(x, shelf.Y, Gap, tolerance: 8))
                    return shelf.X + (int)(HalfCard * scale);
            }

            return shelf.X;
        }

        visit.Repeat(() => visit.Told.Length > 0 && visit.Told[^1].StartsWith(picked, StringComparison.Ordinal),
            () => player.Tap(Card(player.Picture()), shelf.Y), "a card to be picked");

        // From the pick on, in every picture while its passes would go on, no hand.
        var shown = Enumerable.Range(0, 6).Select(_ => Hand(player.Picture())).Max();
        PlayroomVisit.Keep(player.Settled(TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(1)), $"playroom-scroll-picked-{language}");
        Assert.True(shown < HandShown / 4, $"After the drag and the pick, the hand still shows {shown} points of its outline.");
        player.Kill();
        Assert.Empty(player.Failures);
    }
}

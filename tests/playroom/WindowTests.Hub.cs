/*
 * Checks the hub's layout and the ways in and out of its rooms. The table of tiles feeds both the
 * layout test and the round trip, so a new tile needs its id, its room's first status line and its
 * place in the expected rows. After a click or a key, each test waits for an id of the scene it
 * expects and for the scene session to end before it goes on.
 */
using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Orvu.Desktop.Tests;
using ScriptRuntime.Kelpmoor;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    /// <summary>The hub's tiles by their ids, row by row, and the line that their rooms first show.</summary>
    private static readonly (string Tile, string Status)[] Tiles =
    [
        ("to drags", "Drag the ball or the crate"), ("to strokes", "Swipe the pad, turn the wheel, spin the crate"),
        ("to paint", "Paint with your finger, pick a colour from the pots"), ("to jelly", "Pull the jelly, or poke it"),
        ("to dressup", "Pick a shirt"), ("to candy", "Tap Spin to blow sugar threads onto the stick"), ("to sauce", "Pour sauce on the rice"),
        ("to rope", "Pull the ball on the rope, then let it go"), ("to lenses", "Try the buttons, then tap the picture"),
        ("to masks", "Try each button"), ("to scroll", "Drag the shelf or pick a card"), ("to effects", "Make the stars sparkle"),
        ("to loaders", "A kite dances among the clouds"),
    ];

    [Theory]
    [InlineData(1280, 720, "hub")]
    [InlineData(1024, 768, "hub-4x3")]
    public void The_hub_lays_its_tiles_in_even_rows_on_the_screen_without_overlap(int width, int height, string picture)
    {
        Reopen(width, height);
        Enter("scenes/playroom.scene.json");
        var tiles = Tiles.Select(tile => ScreenRect(tile.Tile)).ToArray();
        MouseTo(width - 2, height - 2);
        RealWindow.Capture(picture);

        // Rows of four, five and four, each row's middle on the screen's middle, and every tile whole on the screen.
        var rows = tiles.GroupBy(tile => MathF.Round(tile.y)).OrderByDescending(row => row.Key).Select(row => row.Count());
        Assert.Equal([4, 5, 4], rows);
        // A row's middle lies halfway between its leftmost and rightmost edges, so rows of four
        // and of five meet the same test: 640, give or take one pixel, on a screen 1280 wide.
        foreach (var row in tiles.GroupBy(tile => MathF.Round(tile.y)))
            Assert.Equal(width / 2f, (row.Min(tile => tile.XMin) + row.Max(tile => tile.XMax)) / 2, 1f);

        Assert.All(tiles, tile => Assert.True(tile.XMin >= 0 && tile.YMin >= 0 && tile.XMax <= width && tile.YMax <= height, $"{tile}"));
        // Each pair is compared once, 78 pairs for 13 tiles. The rectangles keep the table's
        // order, so the same index names the tile in the message.
        for (var i = 0; i < tiles.Length; i++)
        {
            for (var j = i + 1; j < tiles.Length; j++)
                Assert.False(tiles[i].Overlaps(tiles[j]), $"{Tiles[i].Tile} overlaps {Tiles[j].Tile}");
        }
    }

    [Fact]
    public void Every_tile_of_the_hub_opens_its_room_whose_back_button_leads_back()
    {
        Enter("scenes/playroom.scene.json");
        foreach (var (tile, status) in Tiles)
        {
            Click(tile);
            _window.RunUntil(() => TPKMObjectRegistry.GetByID("back") is not null && !Scene.HasSession);
            Assert.Equal(status, Status);

            Frames(60);
            Click("back");
            // Waiting for the tile just used shows that the hub is back, and the next turn of the
            // loop needs the hub to click its own tile.
            _window.RunUntil(() => TPKMObjectRegistry.GetByID(tile) is not null && !Scene.HasSession);
            Frames(60);
        }

        Assert.Empty(_window.Host.Failures);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Escape_in_a_room_leads_to_the_hub_as_its_back_button_does_and_in_the_hub_home(string language)
    {
        Reopen(640, 360, language);
        Enter("scenes/strokes.scene.json");
        _window.Send("key --window @ Escape");
        _window.RunUntil(() => TPKMObjectRegistry.GetByID("to strokes") is not null && !Scene.HasSession);
        // The first Escape must stay inside the playroom; only the second, pressed in the hub, may
        // change the running sub-app.
        Assert.Equal(Id, RunningSubApp.Id);

        Frames(60);
        _window.Send("key --window @ Escape");
        _window.RunUntil(() => RunningSubApp.Id != Id && !Scene.HasSession);
        Assert.Empty(_window.Host.Failures);
    }
}

using System.Diagnostics;
using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The home screen of a first start, in English and in Chinese, at 16:9 and at 4:3, its covers held back by the server: from
/// the first picture on, under the loading view as it fades and after, a tile shows its own picture or none, never the toys
/// that stand in for a cover that cannot be had; once the server lets the covers go, each tile shows its own.
/// </summary>
public sealed class HomeFirstPictureTests : IDisposable
{
    // The home screen has settled, and its loading view has gone.
    private const string Settled = ":20:main:home";

    // The home screen's canvas keeps 1280 x 720 units whole on the screen and grows the other way; its shelf fills the lower
    // nine tenths, and centres the two stories' tiles on it, 360 units apart at a tile's own size, which grows with the shelf
    // up to two thirds of its height or the width that the tiles have. A tile stands 410 units tall at its own size, and its
    // cover 39 units above its middle.
    private const float ShelfHeight = 0.9f;
    private const float TallestTile = 0.66f;
    private const float TileHeight = 410;
    private const float TilesApart = 360;
    private const float SideMargin = 30;
    private const float CoverAbove = 39;

    // Three points of the toys, from the middle of a cover in units of the layout: the blue block, the green one and the floor.
    private static readonly ((int X, int Y) At, (byte, byte, byte) Colour)[] Toys =
    [
        ((-74, 21), (0x55, 0xae, 0xf0)),
        ((16, 21), (0x6c, 0xc3, 0x6a)),
        ((-124, 116), (0xf7, 0xc1, 0x84)),
    ];

    // How long the settled screen is watched, its covers still held back.
    private static readonly TimeSpan WatchedAfter = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-home-first-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_first_start_s_tiles_show_their_own_pictures_or_none_never_the_toys(string language, int width, int height)
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        using var server = ContentServer.Start(SampleContent.Publish(_folder.FullName, "maskstory", "story"));
        server.Inject(new Fault { Path = ".png", Silent = true });
        using var screen = new VirtualScreen(width, height);
        var data = Path.Combine(_folder.FullName, "data");
        using var player = new PlayerProcess(screen, data,
            $"--data \"{data}\" --package \"{package}\" --size {width}x{height} --language {language} --server {server.Url}");

        var scale = Math.Min(width / 1280f, height / 720f);
        var (across, down) = (width / scale, height / scale);
        var tile = Math.Min(ShelfHeight * down * TallestTile / TileHeight, (across - 2 * SideMargin) / (2 * TilesApart));
        var coverY = (int)((down * (1 - ShelfHeight / 2) - CoverAbove * tile) * scale);
        (int X, int Y)[] covers = [.. new[] { -1, 1 }.Select(side => ((int)((across / 2 + side * TilesApart / 2 * tile) * scale), coverY))];
        var cover = scale * tile;
        var held = (WindowPicture?)null;
        for (var (waited, settled) = (Stopwatch.StartNew(), (Stopwatch?)null); settled is null || settled.Elapsed < WatchedAfter;)
        {
            Assert.True(waited.Elapsed < Patience, "The home screen never settled.");
            var picture = player.Picture();
            Assert.False(Array.Exists(covers, at => ShowsToys(picture, at, cover)), "A tile shows the toys while its cover comes.");
            held = picture;
            settled ??= player.Count(Settled) > 0 ? Stopwatch.StartNew() : null;
        }

        server.Heal();
        var side = (int)(200 * cover);
        player.WaitUntilShown("each tile's own cover", picture => Array.TrueForAll(covers, at =>
            !ShowsToys(picture, at, cover) && picture.DifferenceIn(held!, at.X - side / 2, at.Y - side / 2, side, side) > 0.2));
        Assert.Empty(player.Failures);
    }

    /// <summary>Whether the cover whose middle stands there shows the toys, at so many pixels a unit of the tile.</summary>
    private static bool ShowsToys(WindowPicture picture, (int X, int Y) cover, float scale) =>
        Array.TrueForAll(Toys, toy => picture.Shows(cover.X + (int)(toy.At.X * scale), cover.Y + (int)(toy.At.Y * scale), toy.Colour, tolerance: 24));
}

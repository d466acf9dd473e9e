using Lumwick.Platform.UI;
using Orvu.Tools;

namespace App.Main.Tests;

/// <summary>The real home screen of content/main.</summary>
public sealed class HomeScreenTests : InstallTest
{
    private const int CoverSide = 24;
    private const string ListPath = "GetVantrelSubPackageDataList";

    /// <summary>Frames of a quarter of a second, to pass the service's long pauses quickly.</summary>
    private const double Slowly = 0.25;

    public HomeScreenTests() => Package = SamplePackage.WithRealHome(Root);

    [Fact]
    public void A_tile_downloads_and_launches_survives_a_failure_and_plays_offline()
    {
        Publish(change: zoo => zoo.With("cover.svg", TestSubApp.Square("#00ff00", CoverSide)));
        Publish("circus");
        Publish("main");
        Start(fetchList: false);
        AwaitCover();
        Assert.Equal(["circus NotInstalled", "zoo NotInstalled"], Tiles());

        Server.Inject(new Fault { Path = "code.zip", WrongBytes = true });
        Tap(Zoo);
        Assert.Contains("zoo Downloading", Tiles());
        Host.RunUntil(() => Tiles().Contains("zoo Failed"));

        Server.Heal();
        Host.ClearLog();
        Tap(Zoo);
        Arrive(Zoo);
        Assert.Empty(Host.Failures);

        Start(online: false);
        AwaitCover();
        Tap("circus");
        Assert.Equal(["circus Failed", "zoo Playable"], Tiles());
        Tap(Zoo);
        Arrive(Zoo);
    }

    /// <summary>
    /// After a round of attempts gives up, the screen waits and asks again quietly, one round at a time, even when a tap of
    /// "Try again" has started a round of its own meanwhile; once the service answers, the games come without a tap.
    /// </summary>
    [Fact]
    public void The_screen_asks_again_quietly_one_round_at_a_time_until_the_games_come_without_a_tap()
    {
        const float quietSeconds = 30;
        Publish();
        Server.Inject(new Fault { Path = ListPath, Status = 503 });
        var gaveUp = new List<DateTimeOffset>();
        Start(fetchList: false);
        SubAppDataService.OnServiceStopped.AddListener(obtained =>
        {
            if (!obtained)
                gaveUp.Add(Host.Clock.GetUtcNow());
        });
        Host.RunUntil(() => gaveUp.Count == 1, Slowly);

        // The tap starts a round at once, while the quiet retry that the first round left already waits.
        var asked = new List<DateTimeOffset>();
        var before = ListRequests();
        ((IPointerClickHandler)SceneNode.Find("Try again")!.GetComponent<Button>()!).OnPointerClick(new(eventSystem: null));
        Host.RunUntil(() => Watch(asked, before) && gaveUp.Count == 3, Slowly);
        Server.Heal();
        Host.RunUntil(() => Watch(asked, before) && Tiles().Contains("zoo NotInstalled"), Slowly);

        // Each round after the tapped one starts a quiet wait after the last gave up, to a frame: none sooner, none missed.
        foreach (var last in gaveUp.Skip(1))
            Assert.InRange((asked.First(request => request > last) - last).TotalSeconds, quietSeconds - Slowly, quietSeconds + 1);
    }

    /// <summary>A list of 40 becomes tiles eight a frame at the most, each in its place of the row from the start.</summary>
    [Fact]
    public void A_long_list_becomes_tiles_a_few_a_frame_each_in_its_place()
    {
        Publish("main");
        Start(fetchList: false);
        var entries = string.Join(", ", Enumerable.Range(0, 40).Select(i => $$"""{ "packageIdent": "s{{i:D2}}", "name": "S{{i}}" }"""));
        var list = LWJson.Deserialize($$"""{ "resultCode": "0", "resultMessage": "", "data": { "subPackageData": [{{entries}}] } }""");
        App.Native.Serve(call => call["url"].AsString()!.EndsWith(ListPath) ? list : null);
        Host.Step(30);
        SubAppDataService.SetInstance(new Lumwick.Orvu.SubAppSys.BundleSubAppDataServiceV2());
        SubAppDataService.StartService();

        var made = new List<int>();
        Host.RunUntil(() => (made = [.. made, TileComponents().Count()])[^1] == 40);
        Host.Step(2);

        Assert.All(made.Zip(made.Skip(1)), step => Assert.InRange(step.Second - step.First, 0, 8));
        var row = TileComponents().OrderBy(tile => tile.Node.Name, StringComparer.Ordinal).Select(tile => tile.Transform.position.x).ToList();
        Assert.Equal(row.Order(), row);
        Assert.Equal("S39", TileComponents().Single(tile => tile.Node.Name == "s39").Node.GetComponentBelow<Text>()?.Content);
    }

    /// <summary>Three tiles fit side by side on a 4:3 tablet, a 16:9 phone and a 21:9 phone.</summary>
    [Fact]
    public void The_tiles_stand_whole_large_and_below_the_banner_at_every_shape()
    {
        string[] offers = ["circus", "farm", Zoo];
        foreach (var id in offers)
            Publish(id);

        Start();
        Host.RunUntil(() => TileComponents().Count() == offers.Length);
        foreach (var (width, height) in new[] { (1024, 768), (1280, 720), (1680, 720) })
        {
            Screen.Resize(width, height);
            Host.Step(2);
            var screen = new Rect(0, 0, width, height);
            var banner = OnScreen(SceneNode.Find("Banner")!.Transform);
            var tiles = TileComponents().Select(tile => OnScreen(tile.Transform)).OrderBy(tile => tile.x).ToList();

            Assert.True(Within(screen, banner), $"The banner leaves the {width} x {height} screen: {banner}.");
            foreach (var tile in tiles)
            {
                Assert.True(Within(screen, tile), $"A tile leaves the {width} x {height} screen: {tile}.");
                Assert.True(tile.YMax <= banner.YMin, $"A tile covers the banner at {width} x {height}.");
                Assert.InRange(tile.height / height, 0.4f, 0.7f);
            }

            foreach (var (left, right) in tiles.Zip(tiles.Skip(1)))
                Assert.True(left.XMax < right.XMin, $"Two tiles overlap at {width} x {height}.");

            // The row stands in the middle, so no side has more empty room than the other.
            Assert.Equal(width - tiles[^1].XMax, tiles[0].XMin, tolerance: 2);
        }
    }

    [Fact]
    public void The_row_stands_where_the_child_left_it_on_the_way_back_home()
    {
        string[] offers = ["ant", "bee", "cat", "dog", "elk", Zoo];
        foreach (var id in offers)
            Publish(id);

        Start();
        Host.RunUntil(() => TileComponents().Count() == offers.Length);
        Row().HorizontalPosition = 1;
        Host.Step(2);
        Install(Zoo);
        Play(Zoo);

        SubAppSystem.CurrentSubApp!.Caster.Send(MessageNames.Quit);
        Host.RunUntil(() => SubAppSystem.CurrentSubApp?.Id == "main" && !Scene.HasSession && TileComponents().Count() == offers.Length);
        Host.Step(2);
        Assert.Equal(1, Row().HorizontalPosition, tolerance: 0.01);

        static ScrollView Row() => SceneNode.Find("Shelf")!.GetComponent<ScrollView>()!;
    }

    /// <summary>Notes the time of each request for the list that the server has had since the last look; always true.</summary>
    private bool Watch(List<DateTimeOffset> asked, int before)
    {
        for (var count = ListRequests() - before; asked.Count < count;)
            asked.Add(Host.Clock.GetUtcNow());

        return true;
    }

    private int ListRequests() =>
        Server.Requests.Count(request => request.Path.EndsWith(ListPath, StringComparison.Ordinal));

    private static bool Within(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin && inner.YMin >= outer.YMin && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    private static Rect OnScreen(Transform transform)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)transform).GetWorldCorners(corners);
        return new(corners[0].x, corners[0].y, corners[2].x - corners[0].x, corners[2].y - corners[0].y);
    }

    private static IEnumerable<Component> TileComponents() =>
        Scenes.FindComponents<Component>().Where(component => component.GetType().Name == "Tile");

    private static List<string> Tiles() =>
        [.. TileComponents().Select(tile => $"{tile.Node.Name} {tile.GetType().GetProperty("State")!.GetValue(tile)}").Order()];

    private static void Tap(string id) =>
        ((IPointerClickHandler)TileComponents().Single(tile => tile.Node.Name == id)).OnPointerClick(new(eventSystem: null));

    private void AwaitCover() =>
        Host.RunUntil(() => Scenes.FindComponents<RawImage>().Exists(image => image.Texture?.Width == CoverSide));
}

using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The playroom alone on the app's content server, opened from its tile in a window of a size and language, and its rooms
/// entered from the hub as a child taps their tiles. What a room says is read from the release log, where the playroom writes
/// every line it tells.
/// </summary>
internal sealed class PlayroomVisit : IDisposable
{
    public const string Says = "The playroom says: ";

    private const string HomeArrival = ":main:home";

    // The playroom's tile, alone on the home screen and so in its middle, in the 1280 x 720 layout.
    private static readonly (int X, int Y) Tile = (640, 390);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-playroom-");
    private readonly ContentServer _server;
    private readonly VirtualScreen _screen;

    public PlayroomVisit(string language, int width, int height)
    {
        (Width, Height) = (width, height);
        var package = SampleContent.PackTheApp(_folder.FullName);
        _server = ContentServer.Start(SampleContent.Publish(_folder.FullName, "playroom"));
        _screen = new VirtualScreen(width, height);
        var data = Path.Combine(_folder.FullName, "data");
        Player = new PlayerProcess(
            _screen, data, $"--data \"{data}\" --package \"{package}\" --size {width}x{height} --language {language} --server {_server.Url}");
        Player.WaitForLog(HomeArrival);
        var scale = Math.Min(width / 1280f, height / 720f);
        var tile = ((int)(width / 2 + (Tile.X - 640) * scale), (int)(height / 2 + (Tile.Y - 360) * scale));
        Repeat(() => Player.Count("STM starting:playroom") > 0, () => Player.Tap(tile.Item1, tile.Item2), "the playroom to start");

        // A tap while the hub settles would open the room under it.
        Player.WaitForLog("20:playroom:playroom");
    }

    public PlayerProcess Player { get; }

    public VirtualScreen Screen => _screen;

    public int Width { get; }

    public int Height { get; }

    /// <summary>The words that the playroom told, in order.</summary>
    public string[] Told =>
        [.. Player.Log.Where(line => line.Contains(Says, StringComparison.Ordinal)).Select(line => line[(line.IndexOf(Says, StringComparison.Ordinal) + Says.Length)..])];

    /// <summary>Taps the room's tile on the hub until the room has come, and gives the places of its things.</summary>
    public ScenePlaces Enter(string scene)
    {
        var tile = new ScenePlaces("playroom", "playroom", Width, Height)[$"to {scene}"];
        var (switched, settled) = ($"1:playroom:playroom>{scene}", $"20:playroom:{scene}");
        var (switches, settles) = (Player.Count(switched), Player.Count(settled));
        Repeat(() => Player.Count(switched) > switches, () => Player.Tap(tile.X, tile.Y), $"the {scene} room");
        Player.WaitForLog(settled, settles + 1);
        return new ScenePlaces("playroom", scene, Width, Height);
    }

    /// <summary>Acts, as a child would, again after a while, until the playroom has said those words once more.</summary>
    public void TellsAfter(string words, Action act)
    {
        var told = Player.Count(Says + words);
        Repeat(() => Player.Count(Says + words) > told, act, $"the playroom to say \"{words}\"");
    }

    /// <summary>
    /// Keeps a picture of a room under that name, with "-4x3" after it from a 4:3 window, when ORVU_SCREENSHOTS names a folder
    /// for pictures.
    /// </summary>
    public static void Keep(WindowPicture picture, string name)
    {
        if (Environment.GetEnvironmentVariable("ORVU_SCREENSHOTS") is not { } pictures)
            return;

        Directory.CreateDirectory(pictures);
        var shape = picture.Width * 3 == picture.Height * 4 ? "-4x3" : "";
        picture.Save(Path.Combine(pictures, $"{name}{shape}.png"), picture.Width * 4 / 5);
    }

    public void Dispose()
    {
        Player.Dispose();
        _screen.Dispose();
        _server.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>Acts, as a child would, again after a while, until the condition holds.</summary>
    public void Repeat(Func<bool> condition, Action act, string what) => Player.Repeat(act, what, condition);
}

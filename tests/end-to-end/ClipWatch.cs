using System.Diagnostics;
using System.Text.RegularExpressions;
using Lumwick.Testing;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Sees, from pictures of the window, which clips of a story move. The story's log tells which clip shows with nothing over
/// it, and where; a clip moves when a picture of it differs clearly from an earlier one on a grid of points of its place,
/// away from the strips along the top and the bottom and the middle, where the controls and the star come and go.
/// </summary>
internal sealed partial class ClipWatch
{
    private const string Recipe = ".clip.json";

    // What the stories' code writes to the log as the clip that shows changes.
    private const string Shows = "The story shows ";
    private const int Grid = 48;
    private const int Clearly = 51;
    private const int Points = 3;

    private readonly string[] _clips;
    private readonly Dictionary<string, List<(byte R, byte G, byte B)[]>> _looks = [];

    /// <summary>
    /// How long after the log tells of a change a picture is first taken, for the window to show the frame that the line
    /// tells of; a frame takes a small part of that on an idle machine.
    /// </summary>
    private static readonly TimeSpan Lag = TimeSpan.FromSeconds(0.25);

    /// <summary>
    /// How many new frames the window is seen to show after the watch first saw the line, before a picture counts. The app
    /// writes the line as it makes a frame, once the frame before has been shown: the next that the window is seen to show is
    /// that frame or a later one, which on a machine so busy that frames come slower than the lag comes that much later. A clip
    /// that holds still counts once the window has shown no new frame for <see cref="Still"/>.
    /// </summary>
    private const int FramesAfter = 1;

    private static readonly TimeSpan Still = TimeSpan.FromSeconds(1);

    /// <summary>How many lines have told what shows, and when the watch first saw that many.</summary>
    private (int Count, long Seen) _told = (-1, 0);

    /// <summary>
    /// Since the line that the watch last saw: the window's last picture, how many new frames it has shown and when the last
    /// came, and whether the line's frame is surely shown.
    /// </summary>
    private (WindowPicture? Last, int Frames, long Changed, bool Shown) _since;

    private string? _showing;

    /// <summary>Watches for the clips that a story packs from the clip files of its sources.</summary>
    public ClipWatch(string sample) =>
        _clips =
        [
            .. Directory.GetFiles(Path.Combine(Repository.Root, "content", sample, "video"), "*" + Recipe)
                .Select(file => Path.GetFileName(file)[..^Recipe.Length] + ".mp4").Order(StringComparer.Ordinal),
        ];

    public int Clips => _clips.Length;

    /// <summary>The clips, by their films' names, that have been seen to move.</summary>
    public SortedSet<string> Moved { get; } = new(StringComparer.Ordinal);

    /// <summary>The clips that have not been seen to move, each with the number of pictures taken of it.</summary>
    /// <summary>The clip that the log last told of as showing, while it has not been seen to move; null for none.</summary>
    public string? ShowingUnmoved => _showing is { } clip && !Moved.Contains(clip) ? clip : null;

    public IEnumerable<string> Unmoved => _clips.Except(Moved).Select(clip => $"{clip} ({_looks.GetValueOrDefault(clip)?.Count ?? 0} pictures)");

    /// <summary>
    /// Takes a picture of the window between two looks at the log, once the last line that tells what shows has stood for a
    /// while. It counts for the clip that the line names only when that line is still the last after it, so that no picture
    /// is taken for a clip that has not yet shown or has already gone.
    /// </summary>
    public void Note(PlayerProcess player)
    {
        if (Look(player) is not var (clip, picture, (left, top, width, height)))
            return;

        var look = new (byte, byte, byte)[Grid * Grid];
        for (var i = 0; i < look.Length; i++)
        {
            var (x, y) = ((1 + 2 * (i % Grid)) / (2f * Grid), (1 + 2 * (i / Grid)) / (2f * Grid));
            if (y is > 0.12f and < 0.88f && !(x is > 0.35f and < 0.65f && y is > 0.25f and < 0.75f))
                look[i] = picture[Math.Clamp(left + (int)(width * x), 0, picture.Width - 1), Math.Clamp(top + (int)(height * y), 0, picture.Height - 1)];
        }

        // Against every earlier picture of the clip, as a busy machine takes few pictures of a short clip.
        var earlier = _looks.TryGetValue(clip, out var looks) ? looks : _looks[clip] = [];
        if (earlier.Exists(before => before.Zip(look).Count(pair => Differs(pair.First, pair.Second)) >= Points))
            Moved.Add(clip);

        earlier.Add(look);
    }

    /// <summary>
    /// A picture of the window taken, as <see cref="Note"/> takes them, while the clip that the log last told of shows, with
    /// that clip and its place in the window; null when none can be taken yet.
    /// </summary>
    public (string Clip, WindowPicture Picture, (int Left, int Top, int Width, int Height) Place)? Look(PlayerProcess player)
    {
        var (told, line) = LastTold(player);
        if (told != _told.Count)
        {
            _told = (told, Stopwatch.GetTimestamp());
            _since = (null, 0, _told.Seen, false);
        }

        var place = line is null ? null : Place().Match(line);
        _showing = place is { Success: true } && _clips.Contains(place.Groups["clip"].Value) ? place.Groups["clip"].Value : null;
        if (place is null || _showing is null)
            return null;

        var picture = player.Picture();
        if (LastTold(player).Count != told || !Shown(picture))
            return null;

        return (_showing, picture, (Number(place, "left"), Number(place, "top"), Number(place, "width"), Number(place, "height")));
    }

    /// <summary>Whether the window surely shows the frame that the last line told of, or a later one, in that picture.</summary>
    private bool Shown(WindowPicture picture)
    {
        if (_since.Shown)
            return true;

        if (_since.Last is { } last && picture.ChangedIn(last, 0, 0, picture.Width, picture.Height))
            _since = (picture, _since.Frames + 1, Stopwatch.GetTimestamp(), false);
        else
            _since = _since with { Last = picture };

        var shown = Stopwatch.GetElapsedTime(_told.Seen) >= Lag
            && (_since.Frames >= FramesAfter || Stopwatch.GetElapsedTime(_since.Changed) >= Still);
        _since = _since with { Shown = shown };
        return shown;
    }

    /// <summary>The clip that the log last told of as showing; null for none.</summary>
    public string? Showing => _showing;

    /// <summary>How many lines of the log have told what shows, and the last of them.</summary>
    private static (int Count, string? Last) LastTold(PlayerProcess player)
    {
        var (count, last) = (0, (string?)null);
        foreach (var line in player.Log)
        {
            if (line.Contains(Shows, StringComparison.Ordinal))
                (count, last) = (count + 1, line);
        }

        return (count, last);
    }

    private static int Number(Match place, string name) => int.Parse(place.Groups[name].Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether two colours of a clip's picture differ by more than its grain.</summary>
    public static bool Differs((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > Clearly;

    [GeneratedRegex(@"The story shows (?<clip>\S+) at (?<left>-?\d+),(?<top>-?\d+),(?<width>\d+),(?<height>\d+)")]
    private static partial Regex Place();
}

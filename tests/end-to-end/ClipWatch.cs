using System.Text.RegularExpressions;
using Lumwick.Testing;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Sees, from pictures of the window, which clips of a story move. The story's log tells which clip shows with nothing over
/// it, and where; a clip moves when a later picture of it differs clearly from its first on a grid of points of its place,
/// away from the strips along the top and the bottom and the middle, where the controls and the star come and go.
/// </summary>
internal sealed partial class ClipWatch
{
    private const string Recipe = ".clip.json";

    // What the stories' code writes to the log as the clip that shows changes.
    private const string Shows = "The story shows ";
    private const int Grid = 24;
    private const int Clearly = 51;
    private const int Points = 2;

    private readonly string[] _clips;
    private readonly Dictionary<string, (byte R, byte G, byte B)[]> _firstLooks = [];

    /// <summary>How many lines had told what shows when the last picture was taken.</summary>
    private int _toldBefore = -1;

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

    public IEnumerable<string> Unmoved => _clips.Except(Moved);

    /// <summary>
    /// Takes a picture of the window between two looks at the log. It counts for a clip only when the line that names the
    /// clip was the last one before and after it, and before the picture before it too, so that a picture that lags a frame
    /// behind the log is never taken for that clip.
    /// </summary>
    public void Note(PlayerProcess player)
    {
        var (told, line) = LastTold(player);
        var picture = player.Picture();
        var (toldAfter, _) = LastTold(player);
        var steady = told == toldAfter && told == _toldBefore;
        _toldBefore = toldAfter;
        if (!steady || line is null || Place().Match(line) is not { Success: true } place || !_clips.Contains(place.Groups["clip"].Value))
            return;

        var clip = place.Groups["clip"].Value;
        var (left, top, width, height) = (Number(place, "left"), Number(place, "top"), Number(place, "width"), Number(place, "height"));
        var look = new (byte, byte, byte)[Grid * Grid];
        for (var i = 0; i < look.Length; i++)
        {
            var (x, y) = ((1 + 2 * (i % Grid)) / (2f * Grid), (1 + 2 * (i / Grid)) / (2f * Grid));
            if (y is > 0.12f and < 0.88f && !(x is > 0.35f and < 0.65f && y is > 0.25f and < 0.75f))
                look[i] = picture[Math.Clamp(left + (int)(width * x), 0, picture.Width - 1), Math.Clamp(top + (int)(height * y), 0, picture.Height - 1)];
        }

        if (!_firstLooks.TryGetValue(clip, out var first))
            _firstLooks[clip] = look;
        else if (first.Zip(look).Count(pair => Differs(pair.First, pair.Second)) >= Points)
            Moved.Add(clip);
    }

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

    private static bool Differs((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > Clearly;

    [GeneratedRegex(@"The story shows (?<clip>\S+) at (?<left>-?\d+),(?<top>-?\d+),(?<width>\d+),(?<height>\d+)")]
    private static partial Regex Place();
}

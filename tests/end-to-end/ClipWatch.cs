using System.Globalization;
using System.Text.RegularExpressions;
using Lumwick.Testing;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Sees, from pictures of the window, which clips of a story move. A clip is known by its background colour, which the left
/// middle of each of its pictures shows; it moves when a later picture of it differs clearly from its first on a grid of
/// points, away from the strips along the top and the bottom and the middle, where the controls and the star come and go.
/// </summary>
internal sealed partial class ClipWatch
{
    private const int Grid = 24;
    private const int Clearly = 51;
    private const int Points = 2;
    private const int SameColour = 20;

    private readonly (byte R, byte G, byte B)[] _clips;
    private readonly Dictionary<int, (byte R, byte G, byte B)[]> _firstLooks = [];

    /// <summary>Watches for the clips that a story packs from the clip files of its sources, but those it leaves out.</summary>
    public ClipWatch(string sample, params string[] without) =>
        _clips =
        [
            .. Directory.GetFiles(Path.Combine(Repository.Root, "content", sample, "video"), "*.clip.json").Order(StringComparer.Ordinal)
                .Where(file => !without.Contains(Path.GetFileName(file)))
                .Select(file => Background().Match(File.ReadAllText(file)).Groups[1].Value)
                .Select(hex => int.Parse(hex, NumberStyles.HexNumber))
                .Select(rgb => ((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb)),
        ];

    public int Clips => _clips.Length;

    /// <summary>The clips, by their places in the order of their files, that have been seen to move.</summary>
    public SortedSet<int> Moved { get; } = [];

    public void Note(WindowPicture picture)
    {
        var clip = Array.FindIndex(_clips, colour => picture.Shows(picture.Width / 50, picture.Height / 2, colour, SameColour));
        if (clip < 0)
            return;

        var look = new (byte, byte, byte)[Grid * Grid];
        for (var i = 0; i < look.Length; i++)
        {
            var (x, y) = ((1 + 2 * (i % Grid)) / (2f * Grid), (1 + 2 * (i / Grid)) / (2f * Grid));
            if (y is > 0.12f and < 0.88f && !(x is > 0.35f and < 0.65f && y is > 0.25f and < 0.75f))
                look[i] = picture[(int)(picture.Width * x), (int)(picture.Height * y)];
        }

        if (!_firstLooks.TryGetValue(clip, out var first))
            _firstLooks[clip] = look;
        else if (first.Zip(look).Count(pair => Differs(pair.First, pair.Second)) >= Points)
            Moved.Add(clip);
    }

    private static bool Differs((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > Clearly;

    [GeneratedRegex("\"background\"\\s*:\\s*\"#([0-9a-fA-F]{6})\"")]
    private static partial Regex Background();
}

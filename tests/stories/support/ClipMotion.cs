using Lumwick.Platform;

namespace Orvu.Stories.Tests;

/// <summary>
/// Sees which clips move: a clip moves when a later frame of it differs clearly from its first, on a grid of points.
/// </summary>
/// <param name="grid">How many points a row and a column of the grid have.</param>
/// <param name="looks">Which points, by their place as a share of the width and the height from the bottom left, are looked
/// at; all of them when none is given.</param>
internal sealed class ClipMotion(int grid = 8, Func<float, float, bool>? looks = null)
{
    private const float Clearly = 0.2f;
    private const int Points = 2;

    private readonly Dictionary<int, Color[]> _firstLooks = [];

    public HashSet<int> Moved { get; } = [];

    /// <param name="within">Where the clip stands in the picture, in pixels from the bottom left; the whole picture if null.</param>
    public void Note(int clip, Texture2D picture, RectInt? within = null)
    {
        var place = within ?? new RectInt(0, 0, picture.Width, picture.Height);
        var look = new Color[grid * grid];
        for (var i = 0; i < look.Length; i++)
        {
            var (x, y) = ((1 + 2 * (i % grid)) / (2f * grid), (1 + 2 * (i / grid)) / (2f * grid));
            if (looks is null || looks(x, y))
                look[i] = picture.GetPixel(place.x + (int)(place.width * x), place.y + (int)(place.height * y));
        }

        if (!_firstLooks.TryGetValue(clip, out var first))
            _firstLooks[clip] = look;
        else if (first.Zip(look).Count(pair => Differs(pair.First, pair.Second)) >= Points)
            Moved.Add(clip);
    }

    private static bool Differs(Color a, Color b) => Math.Max((a - b).MaxComponent, (b - a).MaxComponent) > Clearly;
}

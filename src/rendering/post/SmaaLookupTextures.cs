namespace Tarnel.Rendering;

/// <summary>
/// The two lookup textures of the morphological anti-aliasing. They ship with the library as pictures that
/// <see cref="CreateArea"/> and <see cref="CreateSearch"/> made; a test checks that the two still agree.
/// </summary>
/// <remarks>
/// An edge line runs between two rows of pixels, from its left end at -d1 to its right end at d2 + 1, the pixel being weighed
/// spanning [0, 1]. At each end a crossing edge may stand in the upper row (code 1), the lower row (2), both (3) or neither (0).
/// The true boundary passes half a pixel up at an end crossed in the upper row, half a pixel down at one crossed in the lower
/// row, and through the line elsewhere; between the ends it is straight, except that two ends on the same side bend it back
/// to the line at the middle. The area between that boundary and the line within the pixel is what its neighbour across the
/// line lends it.
/// </remarks>
internal static class SmaaLookupTextures
{
    /// <summary>The longest distance to an end of a line that the area texture tells apart; farther ones read as this.</summary>
    public const int MaxDistance = 16;

    /// <summary>The crossing codes at each end.</summary>
    public const int Crossings = 4;

    /// <summary>Entries of the search texture: the edge value read between two pixels, in quarters.</summary>
    public const int SearchEntries = 5;

    private const string AreaResource = "Tarnel/SMAAAreaTex.png";
    private const string SearchResource = "Tarnel/SMAASearchTex.png";

    private static Texture2D? _area;
    private static Texture2D? _search;

    // Engine objects of one run; the next run decodes them again.
    static SmaaLookupTextures() => Engine.Stopped += static () => (_area, _search) = (null, null);

    /// <summary>The shipped area texture (red: what the pixel above the line takes from below, green: the other way), in
    /// halves of a pixel; texel (e1 x 16 + d1, e2 x 16 + d2).</summary>
    public static Texture2D? Area => _area.IsAlive() ? _area : _area = Load(AreaResource, "SMAA Area");

    /// <summary>
    /// The shipped search texture: for an edge value read at a quarter of the way from the nearer of two pixels to the farther,
    /// how many of the two continue the line, in halves.
    /// </summary>
    public static Texture2D? Search => _search.IsAlive() ? _search : _search = Load(SearchResource, "SMAA Search");

    /// <summary>Works the area texture out.</summary>
    public static Texture2D CreateArea()
    {
        const int side = MaxDistance * Crossings;
        var texels = new Color32[side * side];
        for (var e2 = 0; e2 < Crossings; e2++)
        {
            for (var d2 = 0; d2 < MaxDistance; d2++)
            {
                for (var e1 = 0; e1 < Crossings; e1++)
                {
                    for (var d1 = 0; d1 < MaxDistance; d1++)
                    {
                        var (up, down) = Coverage(d1, d2, e1, e2);
                        texels[(e2 * MaxDistance + d2) * side + e1 * MaxDistance + d1] = new Color32(ToByte(2 * up),
                            ToByte(2 * down), 0,
                            255);
                    }
                }
            }
        }

        return ToTexture(side, side, texels, "SMAA Area");
    }

    /// <summary>Works the search texture out.</summary>
    public static Texture2D CreateSearch()
    {
        var texels = new Color32[SearchEntries];
        for (var quarter = 0; quarter < SearchEntries; quarter++)
        {
            // The nearer pixel weighs three quarters: 3 means only it carries the edge, 4 both, anything else neither.
            var continuing = quarter switch { 4 => 2, 3 => 1, _ => 0 };
            var value = ToByte(continuing / 2f);
            texels[quarter] = new Color32(value, value, value, 255);
        }

        return ToTexture(SearchEntries, 1, texels, "SMAA Search");
    }

    /// <summary>The areas above and below the line that the pixel at [0, 1] of a line of that shape lends across it.</summary>
    public static (float Up, float Down) Coverage(int d1, int d2, int e1, int e2)
    {
        var (h1, h2) = (EndHeight(e1), EndHeight(e2));
        if (h1 == 0 && h2 == 0)
        {
            return (0, 0);
        }

        float x0 = -d1, x1 = d2 + 1;
        var bent = h1 != 0 && h2 != 0 && MathF.Sign(h1) == MathF.Sign(h2);
        var middle = (x0 + x1) / 2;
        const int samples = 64;
        var (up, down) = (0f, 0f);
        for (var i = 0; i < samples; i++)
        {
            var x = (i + 0.5f) / samples;
            var h = !bent ? Lerp(h1, h2, (x - x0) / (x1 - x0))
                : x < middle ? Lerp(h1, 0, (x - x0) / (middle - x0)) : Lerp(0, h2, (x - middle) / (x1 - middle));
            (up, down) = (up + MathF.Max(h, 0) / samples, down + MathF.Max(-h, 0) / samples);
        }

        return (up, down);
    }

    private static float EndHeight(int crossing) => crossing switch { 1 => 0.5f, 2 => -0.5f, _ => 0 };

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static byte ToByte(float value) => (byte)System.Math.Clamp(MathF.Round(value * 255), 0, 255);

    private static Texture2D ToTexture(int width, int height, Color32[] texels, string name)
    {
        var texture = new Texture2D(width, height) { Name = name, FilterMode = FilterMode.Point };
        texture.SetPixels(texels);
        return texture;
    }

    private static Texture2D? Load(string resource, string name)
    {
        using var stream = typeof(SmaaLookupTextures).Assembly.GetManifestResourceStream(resource);
        if (stream is null)
        {
            return null;
        }

        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        var texture = Texture2D.Decode(bytes.ToArray(), name);
        texture.FilterMode = FilterMode.Point;
        texture.HideFlags = HideFlags.HideAndDontSave;
        return texture;
    }
}

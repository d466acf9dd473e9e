namespace Lumwick.Orvu.Kits;

/// <summary>
/// Colours and curves under keys, authored as an asset; each key is searched for once and then served from a cache.
/// </summary>
public sealed class ComplexData : ConfigAsset
{
    private const string InvalidKey = "[ComplexData] 无效的Key：";
    private const string MissingKey = "[ComplexData] 不存在Key：";
    private static readonly Color Fallback = new(0, 0, 0, 1);

    [Authored]
    private List<ColorItem> _colors = [];

    [Authored]
    private List<CurveItem> _curves = [];

    private readonly Dictionary<string, ColorItem> _colorCaches = [];
    private readonly Dictionary<string, CurveItem> _curveCaches = [];

    public List<ColorItem> Colors => _colors;

    public List<CurveItem> Curves => _curves;

    /// <summary>The colour of the key; opaque black, logged, for a blank or unknown key.</summary>
    public Color GetColor(string? key) => Find(key, _colors, _colorCaches, static item => item.key)?.value ?? Fallback;

    /// <summary>The curve of the key; a new curve of 1 from time 0 to 1, logged, for a blank or unknown key.</summary>
    public KeyframeCurve GetCurve(string? key) =>
        Find(key, _curves, _curveCaches, static item => item.key)?.value
            ?? new KeyframeCurve(new Keyframe(0, 1), new Keyframe(1, 1));

    private static T? Find<T>(string? key, List<T> items, Dictionary<string, T> cache, Func<T, string?> keyOf)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            Log.Error(InvalidKey + key);
            return null;
        }

        if (cache.TryGetValue(key, out var cached))
            return cached;

        foreach (var item in items)
        {
            if (keyOf(item) == key)
            {
                cache[key] = item;
                return item;
            }
        }

        Log.Error(MissingKey + key);
        return null;
    }

    public sealed class ColorItem
    {
        public string? key;
        public Color value;
    }

    public sealed class CurveItem
    {
        public string? key;
        public KeyframeCurve? value;
    }
}

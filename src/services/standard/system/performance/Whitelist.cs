using System.Text.RegularExpressions;

namespace JQV.Impl.Perf;

/// <summary>Device models whose level is known: by exact name, and by patterns that may match anywhere in the name.</summary>
public sealed class Whitelist
{
    /// <summary>The name of a sub-app's own list.</summary>
    public const string FILE_NAME = "perf-whitelist.json";

    public List<string>? Poors;
    public List<string>? Averages;
    public List<string>? Goods;
    public List<string>? PoorRegexs;
    public List<string>? AverageRegexs;
    public List<string>? GoodRegexs;

    /// <summary>An exact name beats every pattern, and a lower level a higher one. None for a model that is not listed.</summary>
    public Sys.PerfLevel TryGetLevel(string? model)
    {
        if (string.IsNullOrEmpty(model))
            return Sys.PerfLevel.None;

        return Find(Poors, Averages, Goods, name => name == model)
            ?? Find(PoorRegexs, AverageRegexs, GoodRegexs, pattern => Regex.IsMatch(model, pattern))
            ?? Sys.PerfLevel.None;
    }

    private static Sys.PerfLevel? Find(
        List<string>? poor, List<string>? average, List<string>? good, Predicate<string> matches) =>
        poor?.Exists(matches) is true ? Sys.PerfLevel.Poor
        : average?.Exists(matches) is true ? Sys.PerfLevel.Average
        : good?.Exists(matches) is true ? Sys.PerfLevel.Good
        : null;
}

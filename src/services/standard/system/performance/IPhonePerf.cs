/*
 * Evaluate splits the model name into product and generation, compares the generation with that
 * product's two thresholds, and then lets the whitelist overrule the result.
 */
using System.Text.RegularExpressions;

namespace JQV.Impl.Perf;

/// <summary>Guesses the level from the generation in a model name such as "iPad7,5".</summary>
public sealed partial class IPhonePerf : BasePerf
{
    private static readonly Dictionary<string, (int FirstAverage, int FirstGood)> Generations =
        new(StringComparer.OrdinalIgnoreCase) { ["ipad"] = (8, 11), ["iphone"] = (10, 12) };

    [GeneratedRegex(@"(?<product>i[a-zA-Z]+)\s*(?<major>\d+),\d+")]
    private static partial Regex ModelName { get; }

    public override void Evaluate()
    {
        TryGuessLevel();
        TryApplyWhitelist();
    }

    private void TryGuessLevel()
    {
        var model = ModelName.Match(Device.Model).Groups;
        // A name that does not match, or a product outside the table, leaves Level as it was;
        // BasePerf reports a Level never set as Poor.
        if (!Generations.TryGetValue(model["product"].Value, out var generations))
            return;

        // Digits too large for int count as generation 1, hence Poor.
        var major = int.TryParse(model["major"].ValueSpan, out var number) ? number : 1;
        // "iPad7,5" gives 7, below 8, so Poor; "iPhone11,2" gives 11, between 10 and 12, so
        // Average; "iPhone12,1" gives Good.
        Level = major >= generations.FirstGood ? Sys.PerfLevel.Good
            : major >= generations.FirstAverage ? Sys.PerfLevel.Average
            : Sys.PerfLevel.Poor;
    }
}

namespace Orvu.Benchmarks;

/// <summary>
/// What a figure must read to pass: at most or at least a value, or nothing for a secondary figure kept only to be read.
/// </summary>
internal readonly record struct Limit(double Value, int Direction)
{
    /// <summary>A secondary figure: printed for the reader, never failed.</summary>
    public static Limit None => new(double.NaN, 0);

    public static Limit AtMost(double value) => new(value, -1);

    public static Limit AtLeast(double value) => new(value, 1);

    public bool Holds(double figure) => Direction switch
    {
        < 0 => figure <= Value,
        > 0 => figure >= Value,
        _ => true,
    };

    public string Describe(string unit) => Direction switch
    {
        < 0 => $"(limit: at most {Value:0.###} {unit})",
        > 0 => $"(limit: at least {Value:0.###} {unit})",
        _ => "(no limit)",
    };
}

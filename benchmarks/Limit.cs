using System.Globalization;

namespace Orvu.Benchmarks;

/// <summary>
/// What a figure must read to pass: at most or at least a value, or nothing for a secondary figure kept only to be read. A
/// limit is a guard against regressions. Where it sits short of the figure the product aims at, because this machine cannot
/// show that figure (a GPU's, a peer of another shape, a parity that noise decides), it carries that goal and the reason for
/// the gap: the goal is printed beside the figure and never fails the run.
/// </summary>
internal readonly record struct Limit(double Value, int Direction)
{
    private const int DisplayDigits = 3;
    private const int MostDigits = 15;

    /// <summary>The figure aimed at, when this limit is only a guard short of it.</summary>
    public double? Goal { get; private init; }

    /// <summary>Why the guard sits where it does: the cause of the gap to the goal, or the noise of a parity figure.</summary>
    public string? Reason { get; private init; }

    /// <summary>A secondary figure: printed for the reader, never failed.</summary>
    public static Limit None => new(double.NaN, 0);

    public static Limit AtMost(double value) => new(value, -1);

    public static Limit AtLeast(double value) => new(value, 1);

    /// <summary>A guard at most <paramref name="value"/>, for the reason given, short of an optional goal below it.</summary>
    public static Limit AtMost(double value, string because, double? goal = null) => Guard(AtMost(value), because, goal);

    /// <summary>A guard at least <paramref name="value"/>, for the reason given, short of an optional goal above it.</summary>
    public static Limit AtLeast(double value, string because, double? goal = null) => Guard(AtLeast(value), because, goal);

    public bool Holds(double figure) => Holds(figure, Value);

    /// <summary>
    /// The figure as printed: a few decimals, or as many more as it takes for the printed value to stand on the same side of
    /// the limit and of the goal as the figure that was checked, so that a figure that missed never reads as one that held.
    /// </summary>
    public string Display(double figure)
    {
        for (var digits = DisplayDigits; ; digits++)
        {
            var shown = figure.ToString("0." + new string('#', digits), CultureInfo.InvariantCulture);
            var rounded = double.Parse(shown, CultureInfo.InvariantCulture);
            if (digits == MostDigits || (SameSide(rounded, figure, Value) && (Goal is not { } goal || SameSide(rounded, figure, goal))))
                return shown;
        }
    }

    public string Describe(string unit)
    {
        var limit = Direction switch
        {
            < 0 => $"limit: at most {Value:0.###} {unit}",
            > 0 => $"limit: at least {Value:0.###} {unit}",
            _ => "no limit",
        };
        return Goal is { } goal ? $"({limit}; goal: {(Direction < 0 ? "at most" : "at least")} {goal:0.###} {unit})" : $"({limit})";
    }

    private static Limit Guard(Limit guard, string because, double? goal)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(because);
        if (goal is { } aim && (!double.IsFinite(aim) || !guard.Holds(aim) || aim == guard.Value))
        {
            throw new ArgumentOutOfRangeException(
                nameof(goal), aim, $"A goal passes only where its guard of {guard.Value} passes, and is stricter than it.");
        }

        return guard with { Goal = goal, Reason = because };
    }

    private bool Holds(double figure, double limit) => Direction switch
    {
        < 0 => figure <= limit,
        > 0 => figure >= limit,
        _ => true,
    };

    // Whether the printed value tells the same as the figure about a threshold: below, on or above it.
    private static bool SameSide(double printed, double figure, double threshold) =>
        double.IsNaN(threshold) || printed.CompareTo(threshold) == figure.CompareTo(threshold);
}

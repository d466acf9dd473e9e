namespace Tarnel;

/// <summary>How one rectangle lies against another.</summary>
public enum RectCompareResult
{
    /// <summary>The first contains the second.</summary>
    Contain = 0,

    /// <summary>The first is contained in the second.</summary>
    Becontained = 1,
    Intersect = 2,
    Separation = 3,
}

public static class RectCompareResultExtensions
{
    public static bool IsContian(this RectCompareResult result) => result == RectCompareResult.Contain;

    public static bool IsBecontained(this RectCompareResult result) => result == RectCompareResult.Becontained;

    public static bool IsIntersect(this RectCompareResult result) => result == RectCompareResult.Intersect;

    public static bool IsSeparation(this RectCompareResult result) => result == RectCompareResult.Separation;
}

/*
 * Ties a failure to the logic unit it passed through, either around a fresh exception or around an
 * inner error whose source it keeps. Error.ToString calls BuildInfo for the unit's two lines of
 * text.
 */
using System.Text;

namespace CobaltMarten;

/// <summary>A failure of a logic unit, or of something that reports through it.</summary>
public sealed class LogicUnitError : Error
{
    public LogicUnitError(Exception exception, IBasicLogicUnit? unit)
        : base(exception, unit) => LogicUnit = unit;

    public LogicUnitError(Error innerError, IBasicLogicUnit? unit)
        : base(innerError) => LogicUnit = unit;

    public IBasicLogicUnit? LogicUnit { get; }

    protected override void BuildInfo(StringBuilder textBuilder)
    {
        // A null unit is allowed: both lines then read "Null".
        textBuilder.AppendLine($"LU: {(LogicUnit is null ? "Null" : Describe(LogicUnit))}");
        textBuilder.AppendLine($"ROOT: {DescribeRoot(LogicUnit?.RootObject)}");
    }

    /// <summary>
    /// A unit of type Door with the name "A" and an Id printed as 7 gives "Door (A,7)"; without a
    /// name it gives "Door (7)".
    /// </summary>
    private static string Describe(IBasicLogicUnit unit) =>
        $"{unit.GetType().Name} ({(string.IsNullOrEmpty(unit.Name) ? "" : unit.Name + ",")}{unit.Id})";
}

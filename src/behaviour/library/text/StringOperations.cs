using System.Text.RegularExpressions;

namespace CobaltMarten;

/// <summary>Counts a text's UTF-16 code units.</summary>
public sealed class IN_StringGetLength : BasicInstruction
{
    public StringRef? str;

    [Writable]
    public IntRef? result;

    protected override EvalResult OnEvaluate(TimeSession time) => result.Write(str.Read()?.Length ?? 0);
}

/// <summary>Writes whether a text is blank, and succeeds either way.</summary>
public sealed class IN_StringIsEmpty : ConditionBehavior
{
    public StringRef? str;

    [Writable]
    public BoolRef? result;

    protected override EvalResult OnEvaluate(TimeSession time) => result.Write(string.IsNullOrWhiteSpace(str.Read()));
}

/// <summary>Replaces in place.</summary>
public sealed class IN_StringReplace : BasicInstruction
{
    [Writable]
    public StringRef? str;

    public StringRef? from;
    public BoolRef? fromIsRegex;
    public StringRef? replacement;

    // A pattern that backtracks without end must not freeze the frame.
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromSeconds(1);

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        if (str.Read() is not { Length: > 0 } text)
            return EvalResult.Success;

        return str.Write(fromIsRegex.Read()
            ? Regex.Replace(text, from.Read()!, replacement.Read() ?? "", RegexOptions.None, MatchTimeout)
            : text.Replace(from.Read()!, replacement.Read(), StringComparison.Ordinal));
    }
}

/// <summary>Refills a list with the pieces of a text, empty ones too. A blank text fails and leaves the list empty.</summary>
public sealed class IN_StringSplit : BasicInstruction
{
    public StringRef? source;
    public StringRef? separator;

    [Writable]
    public StringListRef? result;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        var text = source.Read();
        var pieces = result.Required().Value ??= [];
        pieces.Clear();
        if (string.IsNullOrWhiteSpace(text))
            return EvalResult.Failed;

        pieces.AddRange(text.Split(separator.Read()));
        return EvalResult.Success;
    }
}

using System.Collections;
using System.Globalization;

namespace CobaltMarten;

/// <summary>The base of instructions that make a text and may be told to give an empty one in place of failing.</summary>
public abstract class LenientStringInstruction : BasicInstruction
{
    [Writable]
    public StringRef? result;

    public BoolRef? successAnyway;

    /// <summary>Null when there is nothing to make it from.</summary>
    protected abstract string? MakeText();

    protected override EvalResult OnEvaluate(TimeSession time) =>
        (MakeText() ?? (successAnyway.Read() ? "" : null)) is { } text ? result.Write(text) : EvalResult.Failed;
}

/// <summary>Fills the numbered places of a format, as in "{0} of {1:F1}".</summary>
public sealed class IN_StringFormat : LenientStringInstruction
{
    public StringRef? format;
    public VariableReferenceBase?[] list = [];

    private object?[] _datas = [];

    public IN_StringFormat() => successAnyway = VRef.Basic.Bool(true);

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        foreach (var argument in list)
        {
            argument?.Initialize(ctx.WithName("data"), onlyEssentials);
            argument.CheckWritable();
        }
    }

    protected override string? MakeText()
    {
        if (format.Read() is not { Length: > 0 } pattern)
            return null;

        Array.Resize(ref _datas, list.Length);
        for (var i = 0; i < list.Length; i++)
            _datas[i] = list[i].Required(nameof(list)) is { IsValid: true } argument ? argument.RawValue : null;

        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, _datas);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}

/// <summary>Joins the items of a list with a separator.</summary>
public sealed class IN_StringJoin : LenientStringInstruction
{
    public VariableReferenceBase? list;
    public StringRef? separator;

    protected override string? MakeText() =>
        list.Required().RawValue is IList { Count: > 0 } items ? string.Join(separator.Read(), items.Cast<object>()) : null;
}

/// <summary>Cuts a piece out of a text.</summary>
public sealed class IN_StringSubStr : LenientStringInstruction
{
    public StringRef? str;
    public IntRef? startIndex;
    public IntRef? length;

    /// <summary>Stop at the end of the text; otherwise a length that reaches past it is an error.</summary>
    [Description(nameof(clampLength), Tooltip = "如果当前值大于str的值的长度,则会将该值设置为str.Length-startIndex")]
    public BoolRef? clampLength;

    protected override string? MakeText()
    {
        if (str.Read() is not { Length: > 0 } text || text.Length < startIndex.Read())
            return null;

        var (start, count) = (startIndex.Read(), length.Read());
        var cutsShort = count > text.Length - start && (clampLength.Read() || successAnyway.Read());
        return cutsShort ? text.Substring(start) : text.Substring(start, count);
    }
}

/// <summary>Adds the text of any value to a string. Without a value it writes nothing.</summary>
public sealed class IN_StringConcat : BasicInstruction
{
    public StringRef? str;
    public VariableReferenceBase? target;

    [Writable]
    public StringRef? result;

    public BoolRef? targetAsPrefix;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        var text = str.Read();
        if (target.Required().RawValue is not { } value)
            return EvalResult.Success;

        return result.Write(targetAsPrefix.Read() ? $"{value}{text}" : $"{text}{value}");
    }
}

/// <summary>Writes a number with a fixed count of decimals; a negative count writes nothing.</summary>
public sealed class IN_FloatToString : BasicInstruction
{
    public FloatRef? number;
    public IntRef? precision;

    [Writable]
    public StringRef? target;

    protected override EvalResult OnEvaluate(TimeSession time) => precision.Read() is >= 0 and var decimals
        ? target.Write(number.Read().ToString($"F{decimals}", CultureInfo.CurrentCulture))
        : EvalResult.Success;
}

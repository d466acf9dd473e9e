namespace JQV.Impl.Cheats;

/// <summary>Something that the panel shows as one control.</summary>
public abstract class OptionDefinition(string name)
{
    public string Name => name;

    /// <summary>The title of its section.</summary>
    public string Category { get; set; } = "";
}

/// <summary>An action.</summary>
public sealed class ButtonOption(string name, Action act) : OptionDefinition(name)
{
    public Action Invoke { get; } = act ?? throw new ArgumentNullException(nameof(act));
}

/// <summary>A value that lives elsewhere: a switch for a bool, a text field for a string. Only a change is written.</summary>
public class ValueOption<T>(string name, Func<T> read, Action<T> write) : OptionDefinition(name)
{
    public T Value
    {
        get => read();
        set
        {
            if (!EqualityComparer<T>.Default.Equals(value, read()))
                write(value);
        }
    }
}

/// <summary>A number that is typed or stepped.</summary>
public sealed class NumberOption(string name, Func<double> read, Action<double> write) : ValueOption<double>(name, read, write)
{
    public bool IsInteger { get; init; }

    public double Step { get; init; } = 1;

    public Cheat.FunctionRange? Range { get; init; }

    /// <summary>Sets the allowed value that is nearest to the wanted one.</summary>
    public void Enter(double wanted)
    {
        var limited = Range is { } range ? Math.Max(range.Min, Math.Min(wanted, range.Max)) : wanted;
        Value = IsInteger ? int.CreateSaturating(Math.Round(limited)) : (float)limited;
    }
}

/// <summary>A choice of one text out of several.</summary>
public sealed class SelectOption(string name, IEnumerable<string> values, Func<string?> read, Action<string?> write)
    : ValueOption<string?>(name, read, write)
{
    /// <summary>Moves to a neighbouring choice, around at both ends. Without choices nothing happens.</summary>
    public void Step(bool forward)
    {
        if (values.ToArray() is not { Length: > 0 } choices)
            return;

        var index = Array.IndexOf(choices, Value);
        Value = forward ? choices[(index + 1) % choices.Length] : choices[(index > 0 ? index : choices.Length) - 1];
    }
}

/*
 * Turns a cheat entry into the option that a panel control shows. ToOption chooses the option
 * class by the entry's type and gives it delegates that read entry.Value anew and write through
 * Assign. The entry thus stays the one store of the value, and a write from a control also reaches
 * the entry's listener.
 */
using static JQV.Cheat.Entry;

namespace JQV.Impl.Cheats;

/// <summary>Binds the entries of the debug options to the controls of the panel.</summary>
internal static class EntryOptions
{
    /// <summary>Sets the value, and tells the entry's listener.</summary>
    public static void Assign<T>(this Cheat.Entry entry, T value)
    {
        // Stored before the listener runs, so a listener that reads the entry sees the new value.
        // T must fit the listener's delegate: an Action<float> on an int entry fails the cast.
        entry.Value = value;
        ((Action<T>?)entry.Functions.GetValueOrDefault(Function.ValueChangeNotify))?.Invoke(value);
    }

    public static OptionDefinition ToOption(this Cheat.Entry entry, string category)
    {
        // Both number kinds travel as double, so their writers cast back to the type that the
        // listener takes.
        OptionDefinition option = entry.Type switch
        {
            Cheat.EntryType.Button => new ButtonOption(entry.Name, (Action)entry.Functions[Function.ClickEvent]!),
            Cheat.EntryType.Bool => new ValueOption<bool>(entry.Name, () => entry.Value is true, entry.Assign),
            Cheat.EntryType.Integer => Number(entry, value => entry.Assign((int)Math.Round(value))),
            Cheat.EntryType.Number => Number(entry, value => entry.Assign((float)value)),
            Cheat.EntryType.String => new ValueOption<string?>(entry.Name, () => (string?)entry.Value, entry.Assign),
            _ => new SelectOption(entry.Name, Choices(entry), () => (string?)entry.Value, entry.Assign),
        };
        option.Category = category;
        return option;
    }

    /// <summary>
    /// Without a list the option has no choices, and stepping it does nothing.
    /// </summary>
    private static IEnumerable<string> Choices(Cheat.Entry entry) =>
        (IEnumerable<string>?)entry.Functions.GetValueOrDefault(Function.AvailableValues) ?? [];

    private static NumberOption Number(Cheat.Entry entry, Action<double> write) =>
        new(entry.Name, () => Convert.ToDouble(entry.Value), write)
        {
            IsInteger = entry.Type == Cheat.EntryType.Integer,
            Step = Convert.ToDouble(entry.Functions.GetValueOrDefault(Function.ValueChangeDelta) ?? 1),
            Range = (Cheat.FunctionRange?)entry.Functions.GetValueOrDefault(Function.LimitRange),
        };
}

using System.Globalization;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The names of the states that an entity can be in. Custom ones last until the world is torn down.</summary>
public static class EntityStates
{
    public const string Settle = nameof(Settle);
    public const string Parented = nameof(Parented);
    public const string Drag = nameof(Drag);
    public const string Drop = nameof(Drop);
    public const string Fall = nameof(Fall);
    public const string Disabled = nameof(Disabled);

    private static readonly NameList States = new(Settle, Parented, Drag, Drop, Fall, Disabled);

    public static IReadOnlyList<string> AvailableStates => States.Names;

    public static void ResetToDefaults() => States.Reset();

    public static void AddCustomState(string state) => States.Add(state);

    public static void AddCustomStates(IEnumerable<string> states) => States.AddRange(states);

    /// <summary>The state that a stored value names, be it by name or by position in the list.</summary>
    public static string FixErrorState(string? stateValue, string defaultValue) =>
        !States.Contains(stateValue) && int.TryParse(stateValue, CultureInfo.InvariantCulture, out var position)
            ? AvailableStates.ElementAtOrDefault(position) ?? defaultValue
            : States.KnownOr(stateValue, defaultValue);

    internal static bool IsAvailable(string? state) => States.Contains(state);
}

/// <summary>Marks a text field that holds the name of a state.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EntityStateAttribute : Attribute
{
    public bool AllowEmpty { get; set; }
}

/// <summary>Documents a sub-app's own states. They become available only through <see cref="SetupOptions"/>.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class, AllowMultiple = true)]
public sealed class DefineCustomEntityStatesAttribute(params string[] stateNames) : Attribute
{
    public string[] StateNames { get; } = stateNames;
}

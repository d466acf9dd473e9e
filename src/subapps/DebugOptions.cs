namespace Lumwick.Orvu.SubAppSys;

/// <summary>The group of the debug panel that holds the options for installing sub-apps.</summary>
internal static class DebugOptions
{
    public static void Add(Cheat.Entry entry) => Cheat.GetGroup("ORVU")?.AddCheat(entry);

    public static void AddButton(string name, Action onClick) => Add(Cheat.Entry.Button(name, onClick));
}

/*
 * Passes debug entries on to the system group of the cheat panel; when that group is null, adding
 * and removing do nothing.
 */
namespace App.Main;

/// <summary>The app shell's group of debug options.</summary>
internal static class AppCheats
{
    public static void Add(Cheat.Entry entry) => Cheat.GetGroup(Cheat.SystemGroupName)?.AddCheat(entry);

    public static void AddButton(string name, Action onClick) => Add(Cheat.Entry.Button(name, onClick));

    public static void Remove(Cheat.Entry entry) => Cheat.GetGroup(Cheat.SystemGroupName)?.RemoveCheat(entry);
}

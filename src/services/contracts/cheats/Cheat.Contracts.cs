/*
 * Sets the contract between debug entries and whatever stores and displays them: a provider keeps
 * groups, and a group holds entries that are reached by name. A group is addressed by its name
 * alone or together with a tab name.
 */
namespace JQV;

public static partial class Cheat
{
    /// <summary>Entries that are shown together, and can be reached by name.</summary>
    public interface ICheatGroup
    {
        int SortIndex { get; set; }

        string Name { get; }

        void AddCheats(IEnumerable<Entry> entries);

        void AddCheat(Entry entry);

        void InsertCheat(Entry entry, int index);

        void RemoveCheats(IEnumerable<Entry> entries);

        void RemoveCheat(Entry entry);

        void Clear();

        /// <summary>Presses the button entry of that name.</summary>
        bool Invoke(string name);

        /// <summary>
        /// The value is untyped, so pass the entry's own type: a boxed int 1 cannot be unboxed as
        /// the float of a Number entry.
        /// </summary>
        bool SetValue(string name, object? val);
    }

    /// <summary>Keeps the groups of entries, and may show them.</summary>
    public interface ICheatProvider
    {
        bool IsShown { get; }

        void Show();

        void Hide();

        /// <summary>
        /// Asks for creation by default; pass false to look only, and expect null.
        /// </summary>
        ICheatGroup? GetGroup(string groupName, bool autoCreate = true);

        ICheatGroup? GetGroup(string tabName, string groupName, bool autoCreate = true);

        void RemoveGroup(string groupName);

        void RemoveGroup(string tabName, string groupName);

        void RemoveGroup(ICheatGroup group);

        void AddCheats(string groupName, IEnumerable<Entry> entries, bool autoCreateGroup = true);

        void AddCheat(string groupName, Entry entry, bool autoCreateGroup = true);

        void RemoveCheats(string groupName);

        void RemoveCheat(Entry entry);

        void RemoveCheats(IEnumerable<Entry> entries);

        void Clear();

        bool Invoke(string groupName, string name);

        bool SetValue(string groupName, string name, object? val);
    }
}

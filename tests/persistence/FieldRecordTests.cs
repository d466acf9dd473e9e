/*
 * Compares two ways to declare the members of a saved record: member objects created per instance,
 * and static field descriptions that reach plain fields by reference. Run puts MemberShelf and
 * FieldShelf through the same changes and reads, and the test compares storage calls, paths and
 * final text. The smaller records at the end cover the rules for descriptions: no mixing with
 * member objects, descriptions given per instance, and listeners of records that count as equal.
 */
using Tidewrack.DefaultImpl;
using Tidewrack.Engine;

namespace Tidewrack.Tests;

/// <summary>Records that keep their members in fields save, read and report exactly as those with member objects do.</summary>
public sealed class FieldRecordTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The host goes first, so failures raised while it shuts down are checked as well. The
    /// assertion applies to each test of the class.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_record_with_fields_stores_and_reads_as_its_twin_with_member_objects()
    {
        var withMembers = Run<MemberShelf>();
        var withFields = Run<FieldShelf>();

        // The literal text guards against both twins being wrong in the same way. It reads: label
        // 3, extra 7, book 2 with 21 after book 1 was removed, no marks, and both notes.
        Assert.Equal("3 7 [2:21] [] [1:1,2:2]", withFields.Text);
        Assert.Equal(withMembers, withFields);
    }

    [Fact]
    public void A_record_with_fields_takes_no_member_objects()
    {
        // The constructor itself throws, so the mistake shows when the record is first created and
        // not when it is saved. The message names the member.
        var error = Assert.Throws<InvalidOperationException>(() => new MixedShelf());

        Assert.Contains("Stray", error.Message);
    }

    [Fact]
    public void Records_of_one_type_that_pass_descriptions_of_their_own_each_keep_theirs()
    {
        // One that describes nothing first, then two that each build the same description anew.
        FickleShelf[] records = [new(new()), new(new(FickleShelf.ItemField)), new(new(FickleShelf.ItemField))];
        var heard = new List<string>();
        // Each record gets a leaf of its own, so a change of one leaf can be traced to one record.
        var leaves = records.Select(_ => new Leaf()).ToArray();
        foreach (var (index, record) in records.Index())
        {
            // Set works through the static description, even for the first record, which was not
            // given it. That record must then stay silent when its leaf changes.
            FickleShelf.ItemField.Set(record, leaves[index]);
            record.PropertyChanged += (_, name) => heard.Add($"{index} {name}");
        }

        foreach (var leaf in leaves)
            leaf.Value = 1;

        // Index 0 is missing because its record describes no members. Index 2 shows that a second,
        // equal description works as well as the first.
        Assert.Equal(["1 Item", "2 Item"], heard);
    }

    [Fact]
    public void A_record_that_calls_others_equal_stops_hearing_a_value_only_when_it_lets_go_itself()
    {
        // The two records are equal by Equals, so a search for a listener by equality could not
        // tell them apart.
        var (first, second) = (new AlikeShelf(), new AlikeShelf());
        var leaf = new Leaf();
        var heard = new List<string>();
        second.PropertyChanged += (_, name) => heard.Add(name);

        // The second takes the value while the first still holds it, and so both listen until the first lets go.
        first.Item = leaf;
        second.Item = leaf;
        // If this removed the listener by equality, it could take away that of the second record,
        // and the change of the leaf below would not be heard.
        first.Item = null;
        // Drops what the assignments raised, so that only the change of the leaf counts.
        heard.Clear();
        leaf.Value = 1;

        Assert.Equal([nameof(AlikeShelf.Item)], heard);
    }

    /// <summary>The same changes, before and after reading back, and what reached the storage meanwhile.</summary>
    private (string Calls, string Paths, string Text) Run<TShelf>()
        where TShelf : SerializeRoot, IShelf, new()
    {
        // One storage serves all loads in this method, so each new store reads what the earlier
        // ones wrote, and the calls of the whole run are collected in order.
        var storage = new MemorySerializer(new EngineAsyncIOImpl()) { SavePolicy = SavePolicy.Async };
        TShelf Load()
        {
            var store = new Tidewrack<TShelf>("S", storage);
            store.Load();
            return store.Data!;
        }

        var shelf = Load();
        // Each member is first assigned and then changed inside, which covers both ways a change
        // can reach the storage: a new value, and a change reported by a value already held.
        shelf.Label = new Leaf(1);
        shelf.Label.Value = 2;
        shelf.SetBooks(new() { [1] = new Leaf(10) });
        shelf.Books![2] = new Leaf(20);
        shelf.Books[1].Value = 11;
        shelf.SetMarks([1, 2]);
        shelf.Marks!.Add(3);
        shelf.SetNotes(new() { [1] = 1 });
        shelf.Notes![2] = 2;
        shelf.Extra = new Leaf(4);
        shelf.Extra.Value = 5;
        // Extra is stored apart, so taking it away and setting it again brings the removal of a
        // stored record and the saving of a new one into the comparison.
        shelf.Extra = null;
        shelf.Extra = new Leaf(6);

        // What was read is linked when first used.
        var read = Load();
        // The first use of Books after reading is already a change to an item, so linking has to
        // happen before the change for it to be saved: 20 becomes 21.
        read.Books![2].Value = 21;
        read.Label!.Value = 3;
        read.Books.Remove(1);
        read.SetMarks(null);
        read.Extra!.Value = 7;

        // A third load, so the text shows what was stored and not what the object in memory held.
        var again = Load();
        return (string.Join('|', storage.Calls), string.Join('|', storage.Paths), again.ToString()!);
    }

    internal interface IShelf
    {
        Leaf? Label { get; set; }

        Leaf? Extra { get; set; }

        ObservableDictionarySavable<int, Leaf>? Books { get; }

        ObservableList<int>? Marks { get; }

        ObservableDictionary<int, int>? Notes { get; }

        void SetBooks(Dictionary<int, Leaf>? books);

        void SetMarks(List<int>? marks);

        void SetNotes(Dictionary<int, int>? notes);

        /// <summary>
        /// Both twins print through this method, so a difference in text is a difference in data.
        /// Pairs are sorted because a dictionary promises no order, and a null collection prints as
        /// [] like an empty one.
        /// </summary>
        static string Text(IShelf shelf) => string.Join(
            ' ',
            shelf.Label,
            shelf.Extra,
            $"[{string.Join(',', shelf.Books?.OrderBy(pair => pair.Key).Select(pair => $"{pair.Key}:{pair.Value}") ?? [])}]",
            $"[{string.Join(',', shelf.Marks?.ToArray() ?? [])}]",
            $"[{string.Join(',', shelf.Notes?.OrderBy(pair => pair.Key).Select(pair => $"{pair.Key}:{pair.Value}") ?? [])}]");
    }

    private sealed class MemberShelf : SerializeRoot<MemberShelf>, IShelf, IEncodable
    {
        private readonly RecordMember<Leaf> _label;
        private readonly RecordMember<Leaf> _extra;
        private readonly SavableDictionaryMember<int, Leaf> _books;
        private readonly ListMember<int> _marks;
        private readonly DictionaryMember<int, int> _notes;

        public MemberShelf()
        {
            // Each member object receives the record and its own name here, so creating a shelf
            // also creates five members. Label and Notes are not stored apart and go with the
            // shelf's own data.
            _label = new(this, nameof(Label));
            _extra = new(this, nameof(Extra), saveSeparately: true);
            _books = new(this, nameof(Books), saveSeparately: true);
            _marks = new(this, nameof(Marks), saveSeparately: true);
            _notes = new(this, nameof(Notes));
        }

        public Leaf? Label { get => _label.Value; set => _label.Value = value; }

        public Leaf? Extra { get => _extra.Value; set => _extra.Value = value; }

        public ObservableDictionarySavable<int, Leaf>? Books => _books.Value;

        public ObservableList<int>? Marks => _marks.Value;

        public ObservableDictionary<int, int>? Notes => _notes.Value;

        public void SetBooks(Dictionary<int, Leaf>? books) => _books.Set(books);

        public void SetMarks(List<int>? marks) => _marks.Set(marks);

        public void SetNotes(Dictionary<int, int>? notes) => _notes.Set(notes);

        /// <summary>
        /// Copies Label and Notes only, the members that belong to the shelf's own record; Extra,
        /// Books and Marks are stored separately. The leaf and the dictionary are new objects, so a
        /// later change to the shelf does not reach the copy.
        /// </summary>
        public object CopyOwnData()
        {
            var copy = new MemberShelf();
            copy._label.Stored = _label.Stored is { } label ? new Leaf(label.Value) : null;
            copy._notes.Stored = _notes.Stored?.ToDictionary();
            return copy;
        }

        public override string ToString() => IShelf.Text(this);
    }

    private sealed class FieldShelf : SerializeRoot<FieldShelf>, IShelf, IEncodable
    {
        /// <summary>
        /// The lambda returns a reference to the field, so one static description can read and
        /// write that field in any shelf. Static initializers run from top to bottom, so the
        /// descriptions must stay above Fields, which would otherwise receive null.
        /// </summary>
        private static readonly RecordField<FieldShelf, Leaf> LabelField = new(nameof(Label), static shelf => ref shelf._label);

        private static readonly RecordField<FieldShelf, Leaf> ExtraField =
            new(nameof(Extra), static shelf => ref shelf._extra, saveSeparately: true);

        private static readonly SavableDictionaryField<FieldShelf, int, Leaf> BooksField =
            new(nameof(Books), static shelf => ref shelf._books, saveSeparately: true);

        private static readonly ListField<FieldShelf, int> MarksField =
            new(nameof(Marks), static shelf => ref shelf._marks, saveSeparately: true);

        private static readonly DictionaryField<FieldShelf, int, int> NotesField =
            new(nameof(Notes), static shelf => ref shelf._notes);

        // Given out of order: those stored apart still come first, collections before records.
        private static readonly RecordFields<FieldShelf> Fields = new(LabelField, ExtraField, BooksField, MarksField, NotesField);

        private Leaf? _label;
        private Leaf? _extra;
        /// <summary>
        /// The holder does not name its item type. That comes from the description, so the field is
        /// read through BooksField.
        /// </summary>
        private CollectionValue _books;
        private CollectionValue _marks;
        private CollectionValue _notes;

        public FieldShelf()
            : base(Fields)
        {
        }

        public Leaf? Label { get => LabelField.Get(this); set => LabelField.Set(this, value); }

        public Leaf? Extra { get => ExtraField.Get(this); set => ExtraField.Set(this, value); }

        public ObservableDictionarySavable<int, Leaf>? Books => BooksField.Value(this);

        public ObservableList<int>? Marks => MarksField.Value(this);

        public ObservableDictionary<int, int>? Notes => NotesField.Value(this);

        public void SetBooks(Dictionary<int, Leaf>? books) => BooksField.Set(this, books);

        public void SetMarks(List<int>? marks) => MarksField.Set(this, marks);

        public void SetNotes(Dictionary<int, int>? notes) => NotesField.Set(this, notes);

        /// <summary>
        /// Must copy the same members as its twin, or the stored data would differ. Label can be
        /// set directly, but Notes sits in a CollectionValue and is read and written through its
        /// description; a null dictionary stays null.
        /// </summary>
        public object CopyOwnData()
        {
            var copy = new FieldShelf { _label = _label is { } label ? new Leaf(label.Value) : null };
            NotesField.SetStored(copy, NotesField.GetStored(this)?.ToDictionary());
            return copy;
        }

        public override string ToString() => IShelf.Text(this);
    }

    private sealed class AlikeShelf : SavableRecord<AlikeShelf>
    {
        private static readonly RecordField<AlikeShelf, Leaf> ItemField = new(nameof(Item), static shelf => ref shelf._item);
        private static readonly RecordFields<AlikeShelf> Fields = new(ItemField);

        private Leaf? _item;

        public AlikeShelf()
            : base(Fields)
        {
        }

        public Leaf? Item { get => ItemField.Get(this); set => ItemField.Set(this, value); }

        /// <summary>
        /// Makes all shelves of this type equal, and the constant hash code below keeps to that,
        /// since equal objects must have equal hash codes.
        /// </summary>
        public override bool Equals(object? obj) => obj is AlikeShelf;

        public override int GetHashCode() => 0;
    }

    /// <summary>
    /// Takes its descriptions from the caller, unlike the other records here, which pass one static
    /// set shared by the type.
    /// </summary>
    private sealed class FickleShelf(RecordFields<FickleShelf> fields) : SavableRecord<FickleShelf>(fields)
    {
        /// <summary>
        /// Public so that the test can build descriptions from it and set the item from outside.
        /// </summary>
        public static readonly RecordField<FickleShelf, Leaf> ItemField = new("Item", static shelf => ref shelf._item);

        private Leaf? _item;
    }

    private sealed class MixedShelf : SavableRecord<MixedShelf>
    {
        /// <summary>
        /// Empty, yet passing it already makes this a record with fields, so a member object is
        /// refused even though no field is described.
        /// </summary>
        private static readonly RecordFields<MixedShelf> Fields = new();

        /// <summary>
        /// The base constructor runs first and takes the descriptions; the member object comes
        /// after it and is what causes the exception.
        /// </summary>
        public MixedShelf()
            : base(Fields) => _ = new RecordMember<Leaf>(this, "Stray");
    }
}

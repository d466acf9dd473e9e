/*
 * Defines the records that the persistence tests save, with members held inside their owner's data
 * and members stored at their own paths. The constructors decide which is which through
 * saveSeparately, and CopyOwnData has to agree: it copies the inline members and leaves the
 * separate ones out, as the storage keeps those under other keys. ToString flattens a node with
 * its subtree into text, so that two graphs can be compared as strings.
 */
namespace Tidewrack.Tests;

/// <summary>Stands in for an encoding: a copy of the record's own data, without its id or what it stores apart.</summary>
internal interface IEncodable
{
    object CopyOwnData();
}

/// <summary>
/// A common item type for leaves and nodes, so one list can hold both.
/// </summary>
internal interface ISection : ISavable;

internal sealed class Leaf(int value = 0) : SavableRecord<Leaf>, ISection, IEncodable
{
    private int _value = value;

    public int Value
    {
        get => _value;
        // Assignment goes through Set, with the field passed by reference, so the base record
        // takes part in the change. Writing to the field directly bypasses that.
        set => Set(ref _value, value);
    }

    /// <summary>
    /// The copy receives the value through the constructor and has neither id nor parent.
    /// </summary>
    public object CopyOwnData() => new Leaf(_value);

    public override string ToString() => $"{_value}";
}

/// <summary>A record with one member of every kind.</summary>
internal sealed class Node : SavableRecord<Node>, ISection, ISaveWithOrder, IEncodable
{
    private int _value;

    public Node()
    {
        // Each member gets its owner and its property name. The name becomes part of the stored
        // path, as in "R.Top", so renaming a property changes where its data lies. Members without
        // saveSeparately travel inside this node's data and must also be handled in CopyOwnData.
        Inner = new(this, nameof(Inner));
        InlineNode = new(this, nameof(InlineNode));
        Extra = new(this, nameof(Extra), saveSeparately: true);
        Children = new(this, nameof(Children), saveSeparately: true);
        Bag = new(this, nameof(Bag), saveSeparately: true);
        Steps = new(this, nameof(Steps), saveSeparately: true);
        Slots = new(this, nameof(Slots), saveSeparately: true);
        Numbers = new(this, nameof(Numbers), saveSeparately: true);
        Scores = new(this, nameof(Scores), saveSeparately: true);
        Cells = new(this, nameof(Cells), saveSeparately: true);
        InlineNumbers = new(this, nameof(InlineNumbers));
        InlineScores = new(this, nameof(InlineScores));
        InlineCells = new(this, nameof(InlineCells));
        InlineLeaves = new(this, nameof(InlineLeaves));
        InlineNamed = new(this, nameof(InlineNamed));
        InlineSlots = new(this, nameof(InlineSlots));
    }

    public int Value
    {
        get => _value;
        set => Set(ref _value, value);
    }

    /// <summary>
    /// A plain property that does not go through Set. The storage reads it when the node is saved
    /// and keeps it beside the value.
    /// </summary>
    public int SvOrder { get; set; }

    public RecordMember<Leaf> Inner { get; }

    /// <summary>Lies inside this node's data, but has members of its own that are stored apart.</summary>
    public RecordMember<Node> InlineNode { get; }

    /// <summary>
    /// The same type as InlineNode but stored at its own path, so the two cover both ways of
    /// nesting a node.
    /// </summary>
    public RecordMember<Node> Extra { get; }

    public SavableDictionaryMember<int, Node?> Children { get; }

    /// <summary>Unordered, since its item type keeps no position.</summary>
    public SavableListMember<ISection> Bag { get; }

    public SavableListMember<Node> Steps { get; }

    /// <summary>
    /// Empty slots are allowed, and an item's index serves as its id in the path.
    /// </summary>
    public SavableArrayMember<Node?> Slots { get; }

    public ListMember<int> Numbers { get; }

    public DictionaryMember<int, int> Scores { get; }

    public ArrayMember<int> Cells { get; }

    public ListMember<int> InlineNumbers { get; }

    public DictionaryMember<int, int> InlineScores { get; }

    public ArrayMember<int> InlineCells { get; }

    public SavableListMember<Leaf> InlineLeaves { get; }

    public SavableDictionaryMember<int, Leaf> InlineNamed { get; }

    public SavableArrayMember<Leaf> InlineSlots { get; }

    /// <summary>
    /// A separate member added here would be stored twice, and an inline one forgotten here would
    /// be lost on saving. Null members stay null, so an absent collection is not turned into an
    /// empty one.
    /// </summary>
    public object CopyOwnData()
    {
        // The copy's field is set directly, without passing through Set.
        var copy = new Node { _value = _value };
        // Leaves are rebuilt and not shared, since a shared leaf would let later edits of the live
        // graph reach the stored copy.
        copy.Inner.Stored = Inner.Stored is { } inner ? Copy(inner) : null;
        // The nested node copies by the same rule, so its own separate members are left out as
        // well.
        copy.InlineNode.Stored = (Node?)InlineNode.Stored?.CopyOwnData();
        copy.InlineNumbers.Stored = InlineNumbers.Stored?.ToList();
        copy.InlineScores.Stored = InlineScores.Stored?.ToDictionary();
        copy.InlineCells.Stored = InlineCells.Stored?.ToArray();
        copy.InlineLeaves.Stored = InlineLeaves.Stored?.ConvertAll(Copy);
        copy.InlineNamed.Stored = InlineNamed.Stored?.ToDictionary(pair => pair.Key, pair => Copy(pair.Value));
        copy.InlineSlots.Stored = InlineSlots.Stored?.Select(Copy).ToArray();
        return copy;
    }

    /// <summary>The whole subtree, as text that is equal for equal graphs.</summary>
    public override string ToString() => string.Join(
        ' ',
        $"({_value} {Inner.Stored} {InlineNode.Stored} {Extra.Stored}",
        Join(Children.Stored?.Where(pair => pair.Value is not null).OrderBy(pair => pair.Key)),
        Join(Bag.Stored?.OrderBy(item => item.SvId).Select(item => (item.SvId, item))),
        Join(Steps.Stored),
        Join(Slots.Stored?.Index().Where(slot => slot.Item is not null)),
        Join(Numbers.Stored),
        Join(Scores.Stored?.OrderBy(pair => pair.Key)),
        Join(Cells.Stored),
        Join(InlineNumbers.Stored),
        Join(InlineScores.Stored?.OrderBy(pair => pair.Key)),
        Join(InlineCells.Stored),
        Join(InlineLeaves.Stored),
        Join(InlineNamed.Stored?.OrderBy(pair => pair.Key)),
        Join(InlineSlots.Stored),
        ")");

    /// <summary>
    /// Only the value is carried over; the new leaf has no id.
    /// </summary>
    private static Leaf Copy(Leaf leaf) => new(leaf.Value);

    /// <summary>
    /// A null collection and an empty one both print as "[]", so comparing the text does not tell
    /// them apart.
    /// </summary>
    private static string Join<T>(IEnumerable<T>? items) => $"[{string.Join(',', items ?? [])}]";
}

/// <summary>
/// The top of a stored tree: Top and Sections have paths of their own, while the value and the tags
/// lie in the root's entry.
/// </summary>
internal sealed class Root : SerializeRoot<Root>, IEncodable
{
    private int _value;

    public Root()
    {
        Top = new(this, nameof(Top), saveSeparately: true);
        Sections = new(this, nameof(Sections), saveSeparately: true);
        Tags = new(this, nameof(Tags));
    }

    public int Value
    {
        get => _value;
        set => Set(ref _value, value);
    }

    public RecordMember<Node> Top { get; }

    public SavableListMember<ISection> Sections { get; }

    public ListMember<int> Tags { get; }

    /// <summary>
    /// The nested initializer fills the Tags member that the constructor made and does not replace
    /// it, so its owner and name stay intact. Top and Sections are left out because they are stored
    /// separately.
    /// </summary>
    public object CopyOwnData() => new Root { _value = _value, Tags = { Stored = Tags.Stored?.ToList() } };
}

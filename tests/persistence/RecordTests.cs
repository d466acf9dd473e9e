/*
 * Checks which records are written when a tree of savable objects changes, and which listeners
 * hear of it. The tests change Root or Top from the base class, then look at the calls and paths
 * in Storage or at a second graph read with Load. Storage.Calls holds texts such as "save
 * R.Top.Children/500", and tests clear it after their setup so that only the change under test
 * remains. Foreign implements the savable interface by hand, to show that the tree also works with
 * objects it can only hear through their event.
 */
namespace Tidewrack.Tests;

public sealed class RecordTests : SaveTreeTest
{
    [Fact]
    public void Changing_one_of_a_thousand_children_writes_only_its_path()
    {
        Top.Children.Set(Enumerable.Range(0, 1000).ToDictionary(key => key, Node? (_) => new Node()));
        // Goes on with the graph as read from storage, then empties the log, so the writes of the
        // thousand children don't count.
        Root = Load();
        Storage.Calls.Clear();

        Top.Children.Value![500]!.Value = 7;

        Assert.Equal(["save R.Top.Children/500"], Storage.Calls.Where(call => call.StartsWith("save")));
        Assert.Equal(7, Load().Top.Value!.Children.Value![500]!.Value);
    }

    [Fact]
    public void A_collection_read_back_empty_has_the_dirty_flag_that_its_record_gave_it()
    {
        Root.Sections.Set([]);
        (Top.Numbers.Stored, Top.Bag.Stored) = ([], []);
        Top.Invalidate(recursively: true);
        // Each load gives a separate graph, so marking one copy dirty or clean leaves the flags of
        // the others alone.
        var clean = Load();
        var marked = Load();
        marked.SetDirty(true, recursively: true);
        var cleaned = Load();
        cleaned.Top.Value!.SetDirty(false, recursively: true);

        // As loaded, the empty Sections is clean, while Numbers and Bag are dirty. SetDirty on the
        // owner overrides this both ways: Sections becomes dirty in one copy and Numbers clean in
        // the other.
        Assert.Equal(
            (false, true, true, true, false),
            (clean.Sections.Value!.IsDirty, marked.Sections.Value!.IsDirty, clean.Top.Value!.Numbers.Value!.IsDirty,
                clean.Top.Value.Bag.Value!.IsDirty, cleaned.Top.Value.Numbers.Value!.IsDirty));
    }

    [Fact]
    public void A_record_writes_what_it_stores_apart_collections_first_and_each_kind_in_the_order_declared()
    {
        var node = new Node();
        node.Extra.Value = new Node();
        node.Cells.Set([1]);
        node.Numbers.Set([2]);
        node.Inner.Value = new Leaf(3);

        // The node is filled before it is attached, so this one assignment causes the writes. The
        // members were set as Extra, Cells, Numbers, yet are written as Numbers, Cells, Extra.
        // Inner gets no path of its own.
        Root.Top.Value = node;

        Assert.Equal(
            ["R.Top", "R.Top.Numbers", "R.Top.Cells", "R.Top.Extra"],
            Storage.Calls.Where(call => call.StartsWith("save")).Select(call => call["save ".Length..]));
    }

    [Fact]
    public void A_change_climbs_to_the_root_and_an_equal_value_is_no_change()
    {
        var heard = new List<string>();
        Top.Inner.Value = new Leaf(1);
        Top.PropertyChanged += (_, name) => heard.Add($"Top.{name}");
        Root.PropertyChanged += (_, name) => heard.Add($"R.{name}");

        Top.Inner.Value.Value = 1;
        Assert.Empty(heard);

        Top.Inner.Value.Value = 2;
        // Root was linked to Top before the test added its handlers, so Root and its listener hear
        // the change first.
        Assert.Equal(["R.Top", "Top.Inner"], heard);
        Assert.Equal(2, Load().Top.Value!.Inner.Value!.Value);
    }

    [Fact]
    public void A_root_saves_itself_once_it_has_a_serializer()
    {
        var unbound = new Root { SvId = "Other", Value = 1 };
        // Without a serializer even an explicit Invalidate writes nothing.
        unbound.Invalidate(recursively: true);
        AssertCalls();

        Root.Value = 3;
        Root.Tags.Set([1, 2]);
        // The cleared collection must be read back as empty, not as null and not with its old
        // items.
        Root.Tags.Value!.Clear();

        var reloaded = Load();
        Assert.Equal(3, reloaded.Value);
        Assert.Empty(reloaded.Tags.Value!);
        Assert.False(Root.IsDirty);
    }

    [Fact]
    public void A_new_id_moves_the_stored_subtree()
    {
        Root.SvId = "S";

        // This is the full list of paths, so it also proves that "R" and "R.Top" are gone.
        Assert.Equal(["S", "S.Top"], Storage.Paths);
    }

    [Fact]
    public void An_item_is_heard_both_as_its_own_type_and_as_the_collections()
    {
        var section = new Leaf();
        var heard = 0;
        section.PropertyChanged += (_, _) => heard++;
        Root.Sections.Set([section]);
        Storage.Calls.Clear();
        // Attaching the section may raise events too, so counting starts anew just before the
        // change.
        heard = 0;

        section.Value = 5;

        Assert.Equal(1, heard);
        AssertCalls("save R.Sections/0");
    }

    [Fact]
    public void Handlers_and_the_owner_hear_a_change_in_the_order_they_came_until_each_leaves()
    {
        var leaf = new Leaf();
        var heard = new List<string>();
        PropertyChangeEventHandler<Leaf> first = (_, name) => heard.Add($"first {name}");
        // A handler for object is added to an event of Leaf. Delegate.Combine throws if two
        // delegates differ in type, so joining the handlers into one delegate would not work here.
        PropertyChangeEventHandler<object> general = (_, name) => heard.Add($"general {name}");
        // Assigned in two steps because the lambda refers to the variable in order to remove
        // itself.
        PropertyChangeEventHandler<Leaf> leaving = null!;
        leaving = (_, _) =>
        {
            heard.Add("leaving");
            leaf.PropertyChanged -= leaving;
        };

        leaf.PropertyChanged += first;
        // Attaching the leaf here, between two subscriptions, gives the owner the second place in
        // the order.
        Top.Inner.Value = leaf;
        Top.PropertyChanged += (_, name) => heard.Add($"owner {name}");
        leaf.PropertyChanged += leaving;
        leaf.PropertyChanged += general;
        leaf.PropertyChanged += first;

        List<string> Change(int value)
        {
            heard.Clear();
            leaf.Value = value;
            // Returns a copy, because the next call clears the shared list.
            return [.. heard];
        }

        // "leaving" removes itself during this notification, and the handlers behind it must still
        // be called.
        Assert.Equal(["first Value", "owner Inner", "leaving", "general Value", "first Value"], Change(1));
        Assert.Equal(["first Value", "owner Inner", "general Value", "first Value"], Change(2));

        // "first" was added twice. One removal takes the later one, so it is still heard ahead of
        // the owner.
        leaf.PropertyChanged -= first;
        leaf.PropertyChanged -= general;
        Assert.Equal(["first Value", "owner Inner"], Change(3));

        // Ends the owner's link. Removing the last "first" then leaves nobody to hear the final
        // change.
        Top.Inner.Value = null;
        leaf.PropertyChanged -= first;
        Assert.Empty(Change(4));
        Assert.Null(Load().Top.Value!.Inner.Value);
    }

    [Fact]
    public void A_savable_of_another_kind_is_heard_through_its_event_until_it_leaves()
    {
        var foreign = new Foreign();
        Root.Sections.Set([foreign]);
        Storage.Calls.Clear();

        foreign.Change();
        AssertCalls("save R.Sections/0");

        // Once cleared out, the item must be fully released: a change writes nothing, its parent
        // is null and its event has no handler left.
        Root.Sections.Value!.Clear();
        Storage.Calls.Clear();
        foreign.Change();
        AssertCalls();
        Assert.Null(foreign.SvParent);
        Assert.False(foreign.IsHeard);
    }

    [Fact]
    public void A_record_handed_to_a_new_owner_before_the_old_one_lets_go_stays_with_the_new_one()
    {
        var moved = new Node();
        moved.Numbers.Set([1]);
        var other = new Node();
        Top.Children.Set(new() { [1] = moved, [2] = other });
        other.Children.Set([]);

        // The record now sits in both collections. Removing it from the old one must not clear the
        // parent that the new one has set, or the change to 9 would not be saved.
        other.Children.Value![1] = moved;
        Top.Children.Value!.Remove(1);
        moved.Value = 9;

        Assert.Equal($"{Top}", $"{Load().Top.Value}");
        Assert.DoesNotContain("R.Top.Children/1", Storage.Paths);
    }

    [Theory]
    [InlineData("Apart", 1, "save R.Top.Apart")]
    [InlineData("Apart", null, null)]
    [InlineData("Items", 1, null)]
    [InlineData("SvId", 1, null)]
    [InlineData("Plain", 1, null)]
    public void TrySave_of_a_linked_record_writes_only_a_member_that_is_stored_apart(string name, int? value, string? call)
    {
        // The first list names the members stored apart. "Apart" is written only with a value, and
        // "SvId" not at all, although it is listed. "Items" is in the other list and "Plain" in
        // neither, so they cause no call.
        SvHelper.TrySave(Top, name, value, typeof(int), ["Apart", "SvId"], ["Items"]);

        AssertCalls(call is null ? [] : [call]);
    }

    /// <summary>A savable that is not one of the library's records, and reports its changes through its event alone.</summary>
    private sealed class Foreign : ISection, ISavable<Foreign>
    {
        public event PropertyChangeEventHandler<Foreign>? PropertyChanged;

        public ISavable? SvParent { get; private set; }

        public string? SvId { get; set; }

        public bool IsDirty { get; private set; } = true;

        /// <summary>
        /// The event is null again once its last handler is removed, which shows whether a
        /// collection has let go.
        /// </summary>
        public bool IsHeard => PropertyChanged is not null;

        public void Change()
        {
            // The flag is set before the event is raised, so a listener that saves at once finds
            // the object dirty.
            IsDirty = true;
            PropertyChanged?.Invoke(this, "Value");
        }

        public void SetParent(ISavable? parent) => SvParent = parent;

        public void SetDirty(bool dirty, bool recursively) => IsDirty = dirty;

        /// <summary>
        /// There are no children to pass this on to, so it acts as a plain change whatever the
        /// argument.
        /// </summary>
        public void Invalidate(bool recursively) => Change();

        public void BeforeSerialize(Serializer serializer)
        {
        }

        public void AfterSerialize(Serializer serializer, SerializeContext ctx)
        {
        }

        public void AfterDeserialize(Serializer serializer, SerializeContext ctx)
        {
        }
    }
}

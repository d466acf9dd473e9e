/*
 * Pins the bytes that BinaryPack writes for a value and checks how it reads bytes that are old,
 * newer, damaged or shared. Expected bytes are written as hex, which Bytes turns into an array to
 * compare with Serialize or to pass to Deserialize. The records nested at the end serve these
 * tests: their initial values, slot gaps and attributes are chosen so that a wrong reading gives
 * another value.
 */
using Lumwick.Platform;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class BinaryPackTests
{
    /// <summary>
    /// Assigning to this object field boxes a value record and lets the new object escape, so the
    /// measured allocation really happens.
    /// </summary>
    private static object? _kept;

    public interface IShape : IUnion<IShape>;

    /// <summary>
    /// Numbers are little-endian: 258 is 02010000. A non-empty text starts with the complement of
    /// its UTF-8 length, then its length in characters: a猫 has 4 bytes, and ~4 is FBFFFFFF, then 2.
    /// UTC sets bit 62 of the ticks, hence the final 40. A record gives its slot count and a length
    /// per slot: new Box() is 4, then 4, 0, 1, 0, then the number 5 and FF for the null Inner. A
    /// union puts its tag first.
    /// </summary>
    public static TheoryData<Type, object?, string> Encodings => new()
    {
        { typeof(string), null, "FFFFFFFF" },
        { typeof(string), "", "00000000" },
        { typeof(string), "a猫", "FBFFFFFF 02000000 61E78CAB" },
        { typeof(List<uint>), new List<uint> { 1, 258 }, "02000000 01000000 02010000" },
        { typeof(Dictionary<uint, bool>), new Dictionary<uint, bool> { [7] = true }, "01000000 07000000 01" },
        { typeof(Dictionary<string, object>), new Dictionary<string, object>(), "00000000" },
        { typeof(DateTime), new DateTime(1, DateTimeKind.Utc), "0100000000000040" },
        { typeof(Vector3), new Vector3(1, 0, 2), "0000803F 00000000 00000040" },
        { typeof(Box), null, "FF" },
        { typeof(Box), new Box(), "04 04 00 01 00 05000000 FF" },
        { typeof(IShape), new Dot { filled = true }, "03 01 01 01" },
        { typeof(IShape[]), new IShape?[] { null, new Blank() }, "02000000 FF FAFA00 00" },
    };

    [Theory]
    [MemberData(nameof(Encodings), DisableDiscoveryEnumeration = true)]
    public void Values_have_fixed_bytes_and_read_back(Type type, object? value, string hex)
    {
        Assert.Equal(Bytes(hex), BinaryPack.Serialize(type, value));
        Assert.Equal(Bytes(hex), BinaryPack.Serialize(type, BinaryPack.Deserialize(type, Bytes(hex), existing: null)));
    }

    [Fact]
    public void Numbers_in_collections_and_value_records_are_read_without_a_box_each()
    {
        var numbers = Enumerable.Range(0, 64).ToDictionary(i => (uint)i, i => i);
        var mapBytes = BinaryPack.Serialize(numbers);
        var listBytes = BinaryPack.Serialize(numbers.Values.ToList());
        var pointerBytes = BinaryPack.Serialize(new DataBagPointerData("", true, 7));

        Assert.Equal(numbers, BinaryPack.Deserialize<Dictionary<uint, int>>(mapBytes));
        Assert.Equal(new DataBagPointerData("", true, 7), BinaryPack.Deserialize<DataBagPointerData>(pointerBytes));
        // The baseline copies a collection of known size. Equal figures leave no room for a box
        // per number, nor for tables that grow in steps while the 64 entries are read.
        Assert.Equal(
            Allocations.Of(() => new Dictionary<uint, int>(numbers)),
            Allocations.Of(() => BinaryPack.Deserialize<Dictionary<uint, int>>(mapBytes)));
        Assert.Equal(
            Allocations.Of(() => new List<int>(numbers.Values)), Allocations.Of(() => BinaryPack.Deserialize<List<int>>(listBytes)));

        // The record itself comes boxed, as every record does; its members do not, nor a value record that a record holds.
        Assert.Equal(
            Allocations.Of(() => _kept = new DataBagPointerData()),
            Allocations.Of(() => BinaryPack.Deserialize<DataBagPointerData>(pointerBytes)));
        var holder = new Holder { pointer = new("bag", true, 7), identity = new("cow", "brown") };
        var holderBytes = BinaryPack.Serialize(holder);
        var read = BinaryPack.Deserialize<Holder>(holderBytes)!;
        Assert.Equal((holder.pointer, holder.identity), (read.pointer, read.identity));
        // The baseline is a bare Holder without texts, so reading may allocate neither boxes for
        // its two value records nor new strings for bag, cow and brown.
        Assert.Equal(Allocations.Of(() => _kept = new Holder()), Allocations.Of(() => BinaryPack.Deserialize<Holder>(holderBytes)));
    }

    [Fact]
    public void A_value_record_in_a_record_reads_into_what_its_constructor_makes()
    {
        // Written with kind 1 and read as 7: the value comes from the constructor of Tag, where
        // default(Tag) would give 0.
        var read = BinaryPack.Deserialize<TagHolder>(BinaryPack.Serialize(new TagHolder { tag = new() { name = "cow", kind = 1 } }))!;
        Assert.Equal(("cow", 7), (read.tag.name, read.tag.kind));
    }

    /// <summary>
    /// The 196 bytes and their 4-byte count make a slot of 200, written as the marker 84 and the
    /// 16-bit C800. The first 8 bytes end just before the data.
    /// </summary>
    [Fact]
    public void A_longTextslot_has_a_wide_length() =>
        Assert.Equal(Bytes("01 84C800 C4000000"), BinaryPack.Serialize(new Blob { data = new byte[196] })[..8]);

    [Fact]
    public void An_absent_slot_is_zero_in_a_new_record_and_kept_in_an_existing_one()
    {
        Assert.Equal(0, BinaryPack.Deserialize<Box>(Bytes("00"))!.size);

        var existing = new Box();
        // One slot is declared with length zero, which counts as absent just like a slot beyond
        // the declared count.
        Assert.Same(existing, BinaryPack.Deserialize(typeof(Box), Bytes("01 00"), existing));
        Assert.Equal(5, existing.size);
    }

    [Fact]
    public void A_record_of_slots_alone_reads_each_field_as_stored_and_the_absent_ones_as_zero()
    {
        var crate = new Crate(count: 9) { shade = Shade.Light, spot = new(4, 5, 6), label = null, names = ["b", "c"], box = null };
        var copy = BinaryPack.Deserialize<Crate>(BinaryPack.Serialize(crate))!;
        Assert.Equal(
            (9, Shade.Light, new Vector3(4, 5, 6), (int?)null, "b c", (Box?)null),
            (copy.count, copy.shade, copy.spot, copy.label, string.Join(" ", copy.names!), copy.box));

        // Written before the last four slots came: they are not what the constructor gives.
        var old = BinaryPack.Deserialize<Crate>(Bytes("02 04 04 07000000 01000000"))!;
        Assert.Equal(
            (7, Shade.Light, default(Vector3), (int?)null, (List<string>?)null, (Box?)null),
            (old.count, old.shade, old.spot, old.label, old.names, old.box));
    }

    [Fact]
    public void Recurring_texts_are_read_as_one_string_and_every_text_as_the_reader_decodes_it()
    {
        var longText = new string('x', 70);
        var texts = BinaryPack.Deserialize<List<string>>(BinaryPack.Serialize(new List<string> { "count", "count", longText, "é猫", "" }))!;
        Assert.Equal(["count", "count", longText, "é猫", ""], texts);
        Assert.Same(texts[0], texts[1]);

        // Invalid UTF-8, and a length in characters that does not match the bytes.
        foreach (var hex in new[] { "FCFFFFFF 03000000 61FF62", "FCFFFFFF 02000000 616263" })
        {
            // The library's own reader sets the expected outcome at run time, be it an exception
            // or a text. FCFFFFFF is ~3, so three bytes follow in both cases.
            var expected = Record.Exception(() => MemoryPackSerializer.Deserialize<string>(Bytes(hex)));
            var actual = Record.Exception(() => BinaryPack.Deserialize<string>(Bytes(hex)));
            Assert.Equal(expected?.GetType(), actual?.GetType());
            if (expected is null)
                Assert.Equal(MemoryPackSerializer.Deserialize<string>(Bytes(hex)), BinaryPack.Deserialize<string>(Bytes(hex)));
        }
    }

    [Fact]
    public void Filled_gaps_and_newer_slots_are_skipped()
    {
        // The first box has slots of 4, 2, 1, 0 and 3 bytes: size 9, two bytes in the gap at slot
        // 1, a null Inner, an empty slot 3, and three bytes in a slot 4 that Box lacks. The second
        // box yields 7 only if the stored lengths are used to skip these.
        var boxes = BinaryPack.Deserialize<Box[]>(Bytes("02000000  05 04 02 01 00 03 09000000 AAAA FF BBBBBB  01 04 07000000"));
        Assert.Equal([9, 7], boxes!.Select(box => box.size));
    }

    /// <summary>
    /// In order: two longs claimed with bytes for one; a count of int.MaxValue without data; a
    /// count of -2; a slot length of 127 past the end; a 4-byte slot with one byte left; the
    /// unknown tag 9; a slot length of long.MaxValue; a null key; key 7 twice. An overflow, or the
    /// ArgumentException of Dictionary.Add, would not pass.
    /// </summary>
    [Theory]
    [InlineData(typeof(long[]), "02000000 0100000000000000")]
    [InlineData(typeof(List<Box>), "FFFFFF7F")]
    [InlineData(typeof(Dictionary<string, int>), "FEFFFFFF")]
    [InlineData(typeof(Box), "02 04 7F 01000000")]
    [InlineData(typeof(Box), "01 04 01")]
    [InlineData(typeof(IShape), "09 00")]
    [InlineData(typeof(Box), "01 80 FFFFFFFFFFFFFF7F")]
    [InlineData(typeof(Dictionary<string, int>), "01000000 FFFFFFFF 07000000")]
    [InlineData(typeof(Dictionary<uint, bool>), "02000000 07000000 01 07000000 00")]
    public void Damage_is_a_serializer_error(Type type, string hex) =>
        Assert.Throws<MemoryPackSerializationException>(() => BinaryPack.Deserialize(type, Bytes(hex), existing: null));

    [Fact]
    public void What_has_no_encoding_is_refused()
    {
        var cycle = new Box();
        cycle.Inner = cycle;
        Assert.Throws<MemoryPackSerializationException>(() => BinaryPack.Serialize(cycle));
        Assert.Throws<MemoryPackSerializationException>(() => BinaryPack.Serialize<IShape>(new Stranger()));
        Assert.Throws<MemoryPackSerializationException>(() => BinaryPack.Serialize(new List<object> { 1 }));
        Assert.Throws<MemoryPackSerializationException>(() => BinaryPack.Serialize(new HashSet<int>()));
    }

    [Fact]
    public void Empty_read_only_lists_and_maps_are_read_as_one_shared_each_and_full_ones_as_their_own()
    {
        var emptyBytes = BinaryPack.Serialize(new Shelf());
        var (first, second) = (BinaryPack.Deserialize<Shelf>(emptyBytes)!, BinaryPack.Deserialize<Shelf>(emptyBytes)!);
        Assert.Same(first.names, second.names);
        Assert.Same(first.counts, second.counts);
        Assert.Equal(emptyBytes, BinaryPack.Serialize(first));

        // Read anew and read into a record that holds the shared ones.
        var fullBytes = BinaryPack.Serialize(new Shelf { names = ["cow"], counts = new() { ["cow"] = 1 } });
        var full = BinaryPack.Deserialize<Shelf>(fullBytes)!;
        // The object read into still holds the shared empty list and map. Filling those in place
        // would fill the ones of first too, which the count check below would show.
        var filled = (Shelf)BinaryPack.Deserialize(typeof(Shelf), fullBytes, existing: second)!;

        Assert.All([full, filled], shelf => Assert.Equal("cow 1", $"{Assert.Single(shelf.names!)} {shelf.counts!["cow"]}"));
        Assert.Equal((0, 0), (first.names!.Count, first.counts!.Count));

        // A configuration hands out no shared list that a caller could fill for every entity.
        var sections = BinaryPack.Deserialize<EntityConf>(BinaryPack.Serialize(new EntityConf()))!.Sections;
        Assert.Empty(sections);
        Assert.IsNotAssignableFrom<List<IEntityConfSection?>>(sections);
    }

    internal static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// Four slots are written though the highest in use is 2, so slots 1 and 3 appear as lengths of
    /// zero.
    /// </summary>
    [SlotCount(4)]
    public sealed class Box
    {
        [Slot(0)] public int size = 5;

        [Slot(2)] public Box? Inner { get; set; }
    }

    public enum Shade
    {
        Dark,
        Light,
    }

    [WhollyAuthored]
    public sealed class Crate(int count)
    {
        [Slot(0)] public readonly int count = count;
        [Slot(1)] public Shade shade;
        [Slot(2)] public Vector3 spot = new(1, 2, 3);
        [Slot(3)] public int? label = 4;
        [Slot(4)] public List<string>? names = ["a"];
        [Slot(5)] public Box? box = new();

        public Crate()
            : this(3)
        {
        }
    }

    public sealed class Shelf
    {
        [Slot(0), ReadOnlyCollection] public List<string>? names = [];
        [Slot(1), ReadOnlyCollection] public Dictionary<string, int>? counts = [];
    }

    public sealed class Holder
    {
        public DataBagPointerData pointer;
        public EntityIdentityData identity;
    }

    public sealed class TagHolder
    {
        public Tag tag;
    }

    public struct Tag()
    {
        [Slot(0)] public string? name;

        // Not stored, so a record read holds what a new one does.
        public int kind = 7;
    }

    public sealed class Blob
    {
        public byte[]? data;
    }

    /// <summary>
    /// The field has no Slot attribute and is stored all the same: 03 01 01 01 is tag, slot count,
    /// length and true. In Tag, where name is marked, the unmarked kind is left out.
    /// </summary>
    [UnionMember<IShape>(3)]
    public sealed class Dot : IShape
    {
        public bool filled;
    }

    [UnionMember<IShape>(250)]
    public sealed class Blank : IShape;

    public sealed class Stranger : IShape;
}

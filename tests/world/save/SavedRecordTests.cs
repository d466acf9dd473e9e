/*
 * Pins down how the world's stored records turn into bytes and back: exact layouts, short and
 * damaged input, maps that are made late, and the records' own rules for validation, change events
 * and unsaved sections. Layouts pairs records with their expected hex, and Samples puts filled
 * records in front of them for the damage test. Bytes turns the hex into the arrays that go
 * through BinaryPack. Each test has its own host, whose log shows what serializing reported.
 */
using Lumwick.Platform;
using Tidewrack;
using static Lumwick.Orvu.SimWorld.Tests.BinaryPackTests;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class SavedRecordTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Slot records begin with a slot count and a length for each slot. In the EntityData row, 08
    /// announces eight slots, 0B the eleven bytes of the nested record (02 04 04, an empty string,
    /// a null one), and the three 00 lengths are slots that hold nothing. An empty string is
    /// 00000000, a null one FFFFFFFF and a null record FF. Numbers are little-endian, so 0x1F ends
    /// the row as 1F000000. A layout that no longer matches its row cannot be relied on to read
    /// saves made before.
    /// </summary>
    public static TheoryData<object, string> Layouts => new()
    {
        { new EntityParentData(3, EntityChildKind.Slot), "03000000 01 000000" },
        { new DataBagPointerData("", true, 7), "03 00000000 01 07000000" },
        {
            new EntityData(0x1F, "", null) { CurrentState = "" },
            "08 0B 04 00 00 00 01 04 04  02 04 04 00000000 FFFFFFFF  00000000 FF FFFFFFFF 1F000000"
        },
        { new EntityChildData(), "03 08 01 0A  0000000000000000 FF 03 FFFFFFFF 00 00000000" },
        { new EntityTransformData(), "03 0C 10 0C" + new string('0', 80) },
        { new EntityPropertyData(), "05 04 04 04 04 04" + new string('0', 40) },
        { new StageData(), "01 04 00000000" },
        { new DataBagData { HashCode = 2 }, "04 00 01 04 04  FF 02000000 FFFFFFFF" },
        {
            new EntityPersistenceConf { mode = EntityPersistenceConf.Mode.DataBag, dataBagConf = { ensureUniqueness = true } },
            "05 01 00 00 0F 01  02  04 04 01 04 01 FFFFFFFF 00 FFFFFFFF 01  00"
        },
        {
            new EntityPersistenceData { Data = new EntityPersistenceResetAfterSeconds { ResetAfter = 9 } },
            "03 00 01 10  00  00 02 08 04 0000000000000000 09000000"
        },
    };

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(Layouts), DisableDiscoveryEnumeration = true)]
    public void Records_keep_their_stored_layout(object record, string hex)
    {
        var type = record.GetType();
        Assert.Equal(Bytes(hex), BinaryPack.Serialize(type, record));
        // Reads the expected hex and writes the result again, so a field lost in reading shows up
        // without the records needing an equality of their own.
        Assert.Equal(Bytes(hex), BinaryPack.Serialize(type, BinaryPack.Deserialize(type, Bytes(hex), existing: null)));
    }

    /// <summary>Each stored record type, and an entity with its maps and sections.</summary>
    public static TheoryData<object> Samples()
    {
        var properties = new EntityPropertyData();
        properties.StringProps!["name"] = "Daisy";
        // A null among the values lets the damage reach that encoding too.
        properties.StringProps["none"] = null;
        properties.IntProps!["age"] = 3;
        properties.FloatProps!["weight"] = 1.5f;
        properties.BoolProps!["fed"] = true;
        var entity = new EntityData(7, "cow", "brown") { CurrentState = "idle", DataBagPointer = "bag", PropertyData = properties };
        entity.SetSections([new NoteSection { Text = "moo" }]);
        var child = new EntityChildData { Parent = new(7, EntityChildKind.Slot), EntityData = new(8, "calf", null), Transform = new() };
        var samples = new TheoryData<object> { entity, properties, child };
        foreach (var layout in Layouts)
            samples.Add(layout.Data.Item1);

        return samples;
    }

    [Theory]
    [MemberData(nameof(Samples), DisableDiscoveryEnumeration = true)]
    public void A_damaged_record_reads_or_raises_the_record_formats_own_error(object record)
    {
        var type = record.GetType();

        // The seed is the length of the type's name, which is the same in each run, unlike a
        // string's hash code, so a failure can be repeated. The predicate accepts one exception
        // type; a damaged length that ends in an index or memory error does not count as a
        // refusal.
        var (read, refused) = Damage.Check(
            Damage.Of(BinaryPack.Serialize(type, record), 1500, seed: type.Name.Length),
            bytes => BinaryPack.Deserialize(type, bytes, existing: null),
            error => error is MemoryPack.MemoryPackSerializationException,
            mostBytes: 1 << 20);

        // With no refusal at all, the damage would not have reached the reader's checks and the
        // test would show nothing.
        Assert.True(refused > 0, $"{read} read, {refused} refused");
    }

    [Fact]
    public void A_plain_record_may_be_shorter_but_not_longer()
    {
        // A plain record has a member count but no lengths. The count 01 covers just the empty
        // string, so the other two members come out as false and 0. The count 04 is more than the
        // three members there are, and is refused.
        Assert.Equal(new("", false, 0), BinaryPack.Deserialize<DataBagPointerData>(Bytes("01 00000000")));
        Assert.Throws<MemoryPack.MemoryPackSerializationException>(() => BinaryPack.Deserialize<DataBagPointerData>(Bytes("04")));
    }

    [Fact]
    public void Reserved_slots_are_skipped_and_an_empty_map_slot_reads_as_none()
    {
        // The lengths 02 01 03 belong to the slots that the layout writes as empty. AAAA, BB and
        // CCCCCC must be stepped over by just those lengths, or the id 1F would be read from the
        // wrong place.
        var entity = BinaryPack.Deserialize<EntityData>(
            Bytes("08 0B 04 02 01 03 01 04 04  02 04 04 00000000 FFFFFFFF  00000000 AAAA BB CCCCCC FF FFFFFFFF 1F000000"))!;
        // Four slots hold a four-byte count of zero, 32 hex digits together, and the fifth has
        // length 00. A count of zero reads as an empty map, a slot without bytes as null.
        var props = BinaryPack.Deserialize<EntityPropertyData>(Bytes("05 04 04 04 04 00" + new string('0', 32)))!;

        Assert.Equal((0x1Fu, "", null), (entity.InstanceId, entity.CurrentState, entity.PropertyData));
        Assert.NotNull(props.BoolProps);
        Assert.Null(props.OtherProps);
    }

    [Fact]
    public void Maps_read_empty_are_made_when_first_asked_for_and_each_record_has_its_own()
    {
        var empty = BinaryPack.Serialize(new EntityPropertyData());
        // All three come from the same bytes, so an empty map shared between reads would carry
        // Daisy from the first into the third.
        var (first, second, third) = (Read(empty), Read(empty), Read(empty));

        first.StringProps!["name"] = "Daisy";
        var full = BinaryPack.Serialize(first);
        // The returned record is ignored on purpose: the entries have to arrive in the instance
        // passed as existing.
        BinaryPack.Deserialize(typeof(EntityPropertyData), full, existing: second);

        Assert.Equal(("Daisy", "Daisy"), (Read(full).StringProps!["name"], second.StringProps!["name"]));
        // Writes the third record before its maps are asked for; the line after this asks for one.
        Assert.Equal(empty, BinaryPack.Serialize(third));
        Assert.Empty(third.StringProps!);
        Assert.Empty(Read(empty).IntProps!);

        static EntityPropertyData Read(byte[] bytes) => BinaryPack.Deserialize<EntityPropertyData>(bytes)!;
    }

    /// <summary>A map of few entries is kept as read until it changes, one of more is read into a map at once.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(9)]
    public void A_map_read_back_writes_the_same_bytes_keeps_its_order_and_takes_changes(int count)
    {
        var data = new EntityPropertyData();
        // Counting down, n9 to n1 for nine entries, tells kept order from sorted order, and n1
        // exists for each count.
        for (var i = count; i > 0; i--)
            data.IntProps![$"n{i}"] = i;

        var bytes = BinaryPack.Serialize(data);
        var (untouched, changed, refilled) = (Read(bytes), Read(bytes), Read(bytes));
        changed.IntProps!["n1"] = 100;
        // Asks for the map first, so the read that follows meets a map already in use. The count
        // check below shows that entries are replaced and not added.
        _ = refilled.IntProps;
        BinaryPack.Deserialize(typeof(EntityPropertyData), BinaryPack.Serialize(changed), existing: refilled);

        // Has to stay ahead of the checks that ask for the map, so that the entries are written
        // just as they were read.
        Assert.Equal(bytes, BinaryPack.Serialize(untouched));
        Assert.Equal(data.IntProps!, untouched.IntProps!);
        // Equality of dictionaries ignores order, so the keys are compared as a sequence.
        Assert.Equal([.. data.IntProps!.Keys], untouched.IntProps!.Keys);
        Assert.Equal((100, count), (Read(BinaryPack.Serialize(changed)).IntProps!["n1"], refilled.IntProps!.Count));
        Assert.Equal(100, refilled.IntProps!["n1"]);

        static EntityPropertyData Read(byte[] bytes) => BinaryPack.Deserialize<EntityPropertyData>(bytes)!;
    }

    [Fact]
    public void A_map_of_few_entries_with_a_key_twice_is_refused()
    {
        var data = new EntityPropertyData();
        (data.StringProps!["a"], data.StringProps["b"]) = ("x", "y");
        var bytes = BinaryPack.Serialize(data);
        // The last b is the second key: its value is y, and the other maps are empty and hold zero
        // counts. Changing that one byte keeps all lengths valid, so the repeated key is the only
        // thing wrong.
        var second = Array.LastIndexOf(bytes, (byte)'b');
        bytes[second] = (byte)'a';

        Assert.Throws<MemoryPack.MemoryPackSerializationException>(() => BinaryPack.Deserialize<EntityPropertyData>(bytes));
    }

    [Fact]
    public void Values_without_an_encoding_stay_in_memory_and_are_reported_once()
    {
        var data = new EntityPropertyData();
        data.OtherProps!["tint"] = new Color(1, 0, 0);
        data.IntProps!["age"] = 3;

        // The record is serialized twice in all, so the single log entry below shows that tint is
        // not reported again.
        BinaryPack.Serialize(data);
        var read = BinaryPack.Deserialize<EntityPropertyData>(BinaryPack.Serialize(data))!;

        Assert.Equal(3, read.IntProps!["age"]);
        Assert.Empty(read.OtherProps!);
        Assert.Single(data.OtherProps);
        Assert.Single(_host.Log, entry => entry.Message.Contains("tint"));
    }

    [Fact]
    public void A_transform_reports_real_movement_and_ignores_jitter()
    {
        var node = new SceneNode("Cow").Transform;
        var data = new EntityTransformData();
        var changes = new List<string>();
        data.PropertyChanged += (_, name) => changes.Add(name);

        // The first step takes a zeroed record to a real pose, so position, rotation and scale all
        // report. The second moves x by about 0.000001 and is ignored; the third moves it by about
        // 0.001 and reports the position alone.
        foreach (var x in new[] { 1, 1.000001f, 1.001f })
        {
            node.position = new(x, 2, 3);
            data.SetTransform(node, useLocalSpace: false);
        }

        Assert.Equal(["Position", "Rotation", "Scale", "Position"], changes);
    }

    [Fact]
    public void A_child_record_needs_exactly_one_of_data_and_pointer()
    {
        Assert.Throws<InvalidOperationException>(new EntityChildData().ValidateAndThrow);
        // A pointer with an empty bag id counts as none, so this record has data alone and passes
        // by not throwing.
        new EntityChildData { EntityData = new(), DataBagPointer = new("", false, 0) }.ValidateAndThrow();
        Assert.Throws<InvalidOperationException>(
            new EntityChildData { EntityData = new(), DataBagPointer = new("bag", false, 0) }.ValidateAndThrow);
    }

    [Fact]
    public void Sections_that_are_not_saved_belong_to_their_record_alone_and_a_reset_drops_them()
    {
        var (data, other) = (new EntityData(1, "ball", null), new EntityData(2, "ball", null));
        var first = data.GetOrCreateNonSaveSection<LiveNote>();
        data.GetOrCreateNonSaveSection<LiveCount>();

        Assert.Same(first, data.GetOrCreateNonSaveSection<LiveNote>());
        Assert.Null(other.GetNonSaveSection<LiveNote>());
        Assert.False(other.RemoveNonSaveSection<LiveNote>());
        Assert.True(data.RemoveNonSaveSection<LiveNote>());
        Assert.Null(data.GetNonSaveSection<LiveNote>());
        Assert.NotNull(data.GetNonSaveSection<LiveCount>());

        // LiveNote was removed by hand above, so it is LiveCount that shows what the reset drops.
        data.Reset();
        Assert.Null(data.GetNonSaveSection<LiveCount>());
        Assert.NotSame(first, data.GetOrCreateNonSaveSection<LiveNote>());
    }

    private sealed class LiveNote : IEntityDataSectionNonSave;

    private sealed class LiveCount : IEntityDataSectionNonSave;
}

/// <summary>
/// The tag 900 stands for this type among the sections, so no other member of the union may use it.
/// The stage tests store this section as well.
/// </summary>
[UnionMember<IEntityDataSection>(900)]
public sealed class NoteSection : SavableRecord<NoteSection>, IEntityDataSection
{
    [Slot(0)]
    public string? Text { get; set => Set(ref field, value); }
}

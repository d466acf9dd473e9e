/*
 * Checks that changes to a save's data reach the file "farm" as they are made and come back after
 * a restart. A typical test loads a store, edits its collections without an explicit save call,
 * calls Restart, which closes the stores and rebuilds the world, and loads again. Objects from
 * before a restart belong to a closed store, so the data is fetched anew each time. Results are
 * compared as the text of Describe or as the paths inside the container.
 */
using Lumwick.Platform;
using SaveFS;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class SaveFileTests : SaveFixture
{
    [Fact]
    public void Every_change_is_stored_at_its_own_path_and_read_back()
    {
        var store = Load();
        AddCowOfEveryKind(store.Data!);
        // AddCowOfEveryKind added 7 already; the check after the restart expects a single 7.
        store.Data!.DeletedPresetEntities!.Add(7);

        // Keys are written in lowercase hex, so 0xAB becomes "ab". The place, the property and the
        // deleted preset have no path of their own.
        Assert.Equal(
            [
                "farm",
                "farm.CommonEntities/ab",
                "farm.CommonEntities/ab.EntityData",
                "farm.CommonEntities/ab.EntityData.Children/2",
                "farm.CommonEntities/ab.EntityData.Children/2.EntityData",
                "farm.CommonEntities/ab.EntityData.Children/2.EntityData.Sections/0",
            ],
            Files(store));

        Restart();
        var data = Load().Data!;
        AssertCowOfEveryKind(data);
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void A_collection_read_empty_is_an_empty_one_that_saves_what_is_added_to_it()
    {
        var store = Load();
        store.Data!.CommonEntities![0xAB] = Entity(0xAB, Entity(2));
        Restart();

        var cow = Load().Data!.CommonEntities![0xAB].EntityData!;
        var calf = cow.Children![2].EntityData!;
        Assert.Equal((0, 0), (calf.Children!.Count, cow.Sections!.Count));
        Assert.Null(calf.GetSection<NoteSection>());
        // Records that were read back have no live entity yet and would be held back; the getter,
        // which says "not paused", releases them.
        cow.SetPauseStateGetter(this);
        calf.SetPauseStateGetter(this);
        calf.Children[3] = Entity(3);
        cow.GetOrCreateSection<NoteSection>().Text = "grazing";
        Restart();

        cow = Load().Data!.CommonEntities![0xAB].EntityData!;
        Assert.Equal("grazing", cow.GetSection<NoteSection>()!.Text);
        Assert.Equal([3u], cow.Children![2].EntityData!.Children!.Keys);
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void Deleting_and_renaming_take_the_members_along_and_spare_longer_names()
    {
        // In hex the keys are 1, 12 and 123, each a prefix of the next, so a careless prefix match
        // on "/1" would hit all three.
        var store = Load();
        var entities = store.Data!.CommonEntities!;
        entities[1] = Entity(1, Entity(5));
        entities[0x12] = Entity(0x12, Entity(6));
        entities[0x123] = Entity(0x123, Entity(7));

        entities.Remove(1);
        entities[0x12].SvId = "9";
        entities[0x123].EntityData = null;

        Assert.DoesNotContain(Files(store), path => path.Contains("/1.") || path.Contains("/12.") || path.Contains("/123."));
        Restart();
        // 0x123 is 291 in decimal, and "?" marks a record whose EntityData is null.
        Assert.Equal("9(6),291?", Describe(Load().Data!.CommonEntities));
    }

    [Fact]
    public void Data_that_no_entity_has_taken_is_held_back()
    {
        var store = Load();
        // Unlike Entity, this sets no pause getter, so not even the record around the data is
        // written.
        store.Data!.CommonEntities![1] = new() { EntityData = new(1, "cow", "") };
        Assert.Equal(["farm"], Files(store));
    }

    [Fact]
    public void An_ordered_list_keeps_its_order()
    {
        using (var store = new SimWorldTidewrack<Shelf>("shelf"))
        {
            // Inserting at the front gives a, x, b, c; removing index 1 takes out x.
            store.Load();
            foreach (var title in new[] { "c", "b", "x", "a" })
                store.Data!.Books.Insert(0, new() { Title = title });

            store.Data!.Books.RemoveAt(1);
        }

        // The block above has to close the file first, since a save that is open cannot be opened
        // again.
        using var again = new SimWorldTidewrack<Shelf>("shelf");
        again.Load();
        Assert.Equal(["a", "b", "c"], again.Data!.Books.Select(book => book.Title));
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void A_failed_action_leaves_none_of_its_writes()
    {
        var store = Load();
        var family = Entity(1, Entity(2), Entity(3));
        // The section type is no registered union member, so writing it fails deep inside the
        // family, after which neither 1 nor its children may be left in the file.
        family.EntityData!.Children![2].EntityData!.GetOrCreateSection<UnknownSection>();

        store.Data!.CommonEntities![1] = family;
        store.Data.CommonEntities[4] = Entity(4);

        Assert.Single(Host.Failures);
        Restart();
        Assert.Equal("4", Describe(Load().Data!.CommonEntities));
    }

    [Fact]
    public void A_damaged_file_is_renewed_three_times_at_most_and_gets_the_whole_tree_each_time()
    {
        Load().Data!.CommonEntities![1] = Entity(1, Entity(2, Entity(3)));
        Restart();

        // The entities that were read have not been spawned, and the failure comes from deep inside a walk.
        var store = Load();
        // Four records fail once each. Three failures use up the renewals and the fourth finds
        // none left, yet 7(70) is expected in the file as well.
        for (var id = 4u; id <= 7; id++)
        {
            var record = Entity(id, Entity(id * 10));
            record.EntityData!.Children![id * 10].EntityData!.GetOrCreateSection<FailingOnceSection>();
            store.Data!.CommonEntities![id] = record;
        }

        Assert.False(store.SWSerializer.CanRenew);
        Assert.Equal(4, Host.Failures.Count());
        Restart();
        Assert.Empty(Directory.GetFiles(Folder, "*.new"));
        Assert.Equal("1(2(3)),4(40),5(50),6(60),7(70)", Describe(Load().Data!.CommonEntities));
    }

    [Fact]
    public void A_change_on_another_thread_is_queued()
    {
        var entities = Load().Data!.CommonEntities!;
        var worker = new Thread(() => entities[1] = Entity(1));
        worker.Start();
        worker.Join();

        // The worker has ended, so a job still waiting here shows that it queued the write.
        // Restart has to let it finish.
        Assert.True(CentralSaveProcessor.Instance.AsyncIO.HasJobsToRun);
        Restart();
        Assert.Equal("1", Describe(Load().Data!.CommonEntities));
    }

    [Fact]
    public void A_file_that_is_open_or_outside_the_folder_is_refused_untouched()
    {
        Load().Data!.CommonEntities![1] = Entity(1);

        Assert.Throws<IOException>(() => new SimWorldSvSerializer("farm"));
        Assert.Throws<ArgumentException>(() => new SimWorldSvSerializer("../farm"));

        Assert.Equal(["farm.smfs", "farm.smfs.bak"], Directory.GetFiles(Folder, "farm*").Select(Path.GetFileName).Order());
        Assert.Empty(Directory.GetFiles($"{Folder}/.."));
    }

    [Fact]
    public void A_file_that_outlives_the_world_still_closes()
    {
        Load().Data!.CommonEntities![1] = Entity(1);
        // Reverses the order of Restart: the world goes first and the store closes without it.
        SimWorldMan.TearDown();
        Close();

        SetUp();
        Assert.Equal("1", Describe(Load().Data!.CommonEntities));
    }

    /// <summary>
    /// Asks the store's own container, as the file is held open. Ordinal order keeps the expected
    /// lists independent of culture.
    /// </summary>
    private static string[] Files(ISimWorldTidewrack store) =>
        [
            .. store.SWSerializer.FileStore!.GetFiles("/", topDirectoryOnly: false)
                .Select(path => path.ToString())
                .Order(StringComparer.Ordinal),
        ];

    /// <summary>
    /// Must stay without a UnionMember attribute, or the failed action that its test needs would
    /// not happen.
    /// </summary>
    public sealed class UnknownSection : SavableRecord<UnknownSection>, IEntityDataSection;

    [UnionMember<IEntityDataSection>(901)]
    public sealed class FailingOnceSection : SavableRecord<FailingOnceSection>, IEntityDataSection
    {
        private bool _failed;

        /// <summary>
        /// Exchange returns the old value, so the first call sees false and throws, and later calls
        /// on the same section pass.
        /// </summary>
        public override void BeforeSerialize(Serializer serializer)
        {
            if (!Interlocked.Exchange(ref _failed, true))
                throw new SaveFSException(ExceptionType.InconsistantDataValue);
        }
    }

    public sealed class Shelf : SerializeRoot<Shelf>
    {
        private readonly SavableListMember<Book> _books;

        /// <summary>
        /// The empty list makes Books usable on a shelf that has nothing stored yet.
        /// </summary>
        public Shelf() => _books = new(this, nameof(Books), saveSeparately: true) { Stored = [] };

        public ObservableListSavable<Book> Books => _books.Value!;
    }

    public sealed class Book : SavableRecord<Book>, ISaveWithOrder
    {
        [Slot(0)]
        public string? Title { get; set => Set(ref field, value); }

        public int SvOrder { get; set; }
    }
}

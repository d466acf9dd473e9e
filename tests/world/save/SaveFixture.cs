using Lumwick.Platform;
using SaveFS;

namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>A world that is set up, and short ways to fill and read the save file "farm".</summary>
public abstract class SaveFixture : IDisposable, ISavePausable
{
    private readonly List<IDisposable> _opened = [];

    protected SaveFixture() => SetUp();

    bool ISavePausable.Paused => false;

    protected HeadlessHost Host { get; } = new();

    protected static string Folder => $"{Paths.Persistent}/{SimWorldSvSerializer.FILE_PATH_BASE}";

    protected static string SavePath => $"{Folder}/farm.smfs";

    /// <summary>How many writes the save that the test fails one write of made, for <see cref="FailurePoints"/>.</summary>
    internal int WritesOfTheSave { get; set; }

    public void Dispose()
    {
        (HostFile.Interceptor, HostFile.Placed, HostFolder.Flushing) = (null, null, null);
        Close();
        SimWorldMan.TearDown();
        Host.Dispose();
    }

    protected static void SetUp() => SimWorldMan.RunSetupProcedure(new SetupOptions(), null, null);

    /// <summary>The tree as text, such as "1(2,3),4".</summary>
    protected static string Describe(IDictionary<uint, EntityChildData>? records) => string.Join(',',
        from record in records ?? new Dictionary<uint, EntityChildData>()
        orderby record.Key
        let children = Describe(record.Value.EntityData?.Children)
        select $"{record.Key}{(record.Value.EntityData is null ? "?" : "")}{(children == "" ? "" : $"({children})")}");

    protected static void FinishJobs() => CentralSaveProcessor.Instance.AsyncIO.ForceComplete();

    protected SimWorldTidewrack<StageData> Load(string id = "farm")
    {
        var store = new SimWorldTidewrack<StageData>(id);
        _opened.Add(store);
        store.Load();
        return store;
    }

    protected void Close()
    {
        _opened.ForEach(store => store.Dispose());
        _opened.Clear();
    }

    /// <param name="whileDown">What happens to the files while the world is down.</param>
    protected void Restart(Action? whileDown = null)
    {
        Close();
        SimWorldMan.TearDown();
        whileDown?.Invoke();
        SetUp();
    }

    /// <summary>Restarts as after a kill at this moment: the file is put back as it is now, before the stores closed.</summary>
    internal void RestartAsKilled(FillingDisk disk, string path)
    {
        var left = disk.Snapshot(path);
        Restart(() => File.WriteAllBytes(path, left));
    }

    /// <summary>
    /// Adds cow 0xAB with its calf 2, between them a member of every kind the save keeps: a place, a property, a section,
    /// and preset 7 deleted.
    /// </summary>
    protected void AddCowOfEveryKind(StageData data)
    {
        var cow = data.CommonEntities![0xAB] = Entity(0xAB, Entity(2));
        var calf = cow.EntityData!.Children![2].EntityData!;
        cow.Transform = new(new(1, 2, 3), Quaternion.Identity, Vector3.One);
        calf.PropertyData = new();
        calf.PropertyData.IntProps!["age"] = 4;
        calf.GetOrCreateSection<NoteSection>().Text = "hungry";
        data.DeletedPresetEntities!.Add(7);
    }

    /// <summary>Checks that what <see cref="AddCowOfEveryKind"/> added came back whole.</summary>
    protected static void AssertCowOfEveryKind(StageData data)
    {
        var calf = data.CommonEntities![0xAB].EntityData!.Children![2].EntityData!;
        Assert.Equal(new(1, 2, 3), data.CommonEntities[0xAB].Transform!.Position);
        Assert.Equal(4, calf.PropertyData!.IntProps!["age"]);
        Assert.Equal("hungry", calf.GetSection<NoteSection>()!.Text);
        Assert.Equal([7u], data.DeletedPresetEntities!);
    }

    /// <summary>The record of an entity that is alive, and so not held back from saving.</summary>
    protected EntityChildData Entity(uint id, params EntityChildData[] children)
    {
        var data = new EntityData(id, "cow", "");
        data.SetPauseStateGetter(this);
        data.SetChildren(children.ToDictionary(child => child.EntityData!.InstanceId));
        return new() { EntityData = data };
    }
}

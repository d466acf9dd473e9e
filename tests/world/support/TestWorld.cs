using CobaltMarten;
using Lumwick.Platform;
using Verdalis;

namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>A world that is set up on a headless host. Its content is written as JSON and packed as a sub-app's would be.</summary>
public sealed class TestWorld : IDisposable, ILibrarySettings
{
    /// <summary>The member of an "entityConf" that makes the entity saved.</summary>
    public const string Saved = """ "persistenceConf": { "mode": "Normal" } """;

    private const ushort UnionGroup = 900;

    private readonly SetupOptions? _options;
    private readonly List<string> _entityIds = [];
    private readonly List<SceneHandle> _scenes = [];
    private AssetFolder _content = null!;

    /// <param name="options">For every set-up, also after a restart.</param>
    /// <param name="dataFolder">Where content and saves go. Without one, a temporary folder.</param>
    public TestWorld(SetupOptions? options = null, string? dataFolder = null)
    {
        _options = options;
        Host = new HeadlessHost(dataFolder);
        IEntityActionConf.Formatter.RegisterTypes(UnionGroup, (UnionGroup, typeof(NoteAction)));
        IEntityCondition.Formatter.RegisterTypes(UnionGroup, (UnionGroup, typeof(FixedCondition)));
        LibrarySettings.SetSettings(this);
        Directory.CreateDirectory(SourceFolder);
        Directory.CreateDirectory(PackedFolder);
        SetUp();
    }

    /// <summary>An owner for subscriptions that last as long as the host. The bus drops those that have none.</summary>
    public static IDestroyable Listener { get; } = new SimpleDestroyable();

    public HeadlessHost Host { get; }

    /// <summary>The texts of the <see cref="NoteAction"/>s that have run.</summary>
    public List<string> Notes { get; } = [];

    private string SourceFolder => Path.Combine(Host.DataFolder, "sources");

    private string PackedFolder => Path.Combine(Host.DataFolder, "packed");

    /// <summary>The JSON of an action that adds to <see cref="Notes"/>.</summary>
    public static string Note(string text) => $$"""{ "$type": "NoteAction", "text": "{{text}}" }""";

    /// <summary>The JSON of an entity component, for a template or a scene.</summary>
    /// <param name="id">The entity id.</param>
    /// <param name="conf">The members of its "entityConf".</param>
    /// <param name="fields">Its further members, such as "properties" or "timers".</param>
    public static string Entity(string id, string conf = "", string fields = "") =>
        $$"""{ "$type": "SWEntity", "entityId": "{{id}}", "entityConf": { {{conf}} }, {{fields}} }""";

    /// <summary>Collects the entity events from now on, as "name" or "name/argument", of one entity or of all.</summary>
    public static List<string> Hear(SWEntity? entity = null)
    {
        var heard = new List<string>();
        SignalBus.Probe("SimWorld/EntityEvent/#", Listener, topic =>
        {
            if (entity is null || EntitySignalHelper.GetInstanceId(topic) == entity.InstanceId)
                heard.Add($"{EntitySignalHelper.GetEventName(topic)}/{EntitySignalHelper.GetEventArgument(topic)}".TrimEnd('/'));
        });
        return heard;
    }

    /// <summary>Packs a template and lets the world spawn it by that id.</summary>
    /// <param name="id">The entity id.</param>
    /// <param name="conf">The members of its "entityConf".</param>
    /// <param name="fields">Further members of the entity component.</param>
    /// <param name="components">Further components of the root, separated by commas.</param>
    /// <param name="children">Child nodes, separated by commas.</param>
    public void AddTemplate(string id, string conf = "", string fields = "", string components = "", string children = "") =>
        AddTemplateFile(
            id, $$"""{ "components": [{{Entity(id, conf, fields)}}, {{components}}], "children": [{{children}}] }""");

    /// <summary>The same, given the whole file.</summary>
    public void AddTemplateFile(string id, string json)
    {
        Pack($"{id}.template.json", json);
        _entityIds.Add(id);
        var entries = _entityIds.Select(known => $$"""{ "entityId": "{{known}}", "entityTemplate": "{{known}}.template.json" }""");
        Pack(ProviderPath(), $$"""{ "$type": "SimpleEntityProvider", "entities": [{{string.Join(',', entries)}}] }""");
        InstallProvider();
    }

    /// <summary>Packs an asset file and loads it.</summary>
    public T AddAsset<T>(string name, string json) where T : class
    {
        Pack($"{name}.asset.json", json);
        return _content.Load<T>($"{name}.asset.json");
    }

    /// <summary>Adds a file that is packed as it is, such as a picture.</summary>
    public void AddFile(string path, byte[] content)
    {
        File.WriteAllBytes(Path.Combine(SourceFolder, path), content);
        File.WriteAllBytes(Path.Combine(PackedFolder, path), content);
    }

    /// <summary>Loads a scene with a stage beside the others, and runs the frame in which it restores its entities.</summary>
    /// <param name="name">The stage's name.</param>
    /// <param name="nodes">Further nodes of the scene, separated by commas.</param>
    /// <param name="fields">Further members of the stage component.</param>
    public SimWorldStage LoadStage(string name = "room", string nodes = "", string fields = "")
    {
        var stage = $$"""{ "name": "Stage", "components": [{ "$type": "SimWorldStage", "stageName": "{{name}}", {{fields}} }] }""";

        // The open library would not see that the scene's archive has changed.
        BinaryPackDataLibraryMan.UnRegisterLibrary(Library.NAME);
        BinaryPackDataLibraryMan.RegisterLibrary(Library.NAME, new Library());
        Pack($"{name}.scene.json", $$"""{ "nodes": [{{stage}}, {{nodes}}] }""");
        return ReloadStage(name);
    }

    /// <summary>Loads the scene that an earlier <see cref="LoadStage"/> packed.</summary>
    public SimWorldStage ReloadStage(string name = "room")
    {
        var scene = Scenes.Load(_content.Scene($"{name}.scene.json"), SceneLoadMode.Additive);
        _scenes.Add(scene);
        Host.Step();
        return scene.Roots[0].GetComponent<SimWorldStage>()!;
    }

    public void Unload(SimWorldStage stage)
    {
        Scenes.Unload(stage.Node.Scene);
        Host.Step();
    }

    public SWEntity Spawn(string id, Vector3 position = default, EntitySpawnOptions options = default) =>
        SimWorldMan.EntitySpawner.SpawnById(id, null, options.ChangeTransform(new(position, Quaternion.Identity, Vector3.One)))
        ?? throw new InvalidOperationException($"The world refused to spawn {id}.");

    /// <summary>The live entity with that instance id.</summary>
    public SWEntity? Find(uint instanceId) => SimWorldMan.EntityRegistry.GetEntity(instanceId);

    /// <summary>The one live entity with that entity id.</summary>
    public SWEntity Single(string id) => SimWorldMan.EntityRegistry.Entities.Values.Single(entity => entity.EntityId == id);

    /// <summary>
    /// Unloads every stage, tears the world down and sets it up again. Templates and saves stay; load the stages anew.
    /// </summary>
    public void Restart()
    {
        TearDown();
        SetUp();
    }

    public void Dispose()
    {
        try
        {
            TearDown();
        }
        finally
        {
            IEntityActionConf.Formatter.UnRegisterTypes(UnionGroup);
            IEntityCondition.Formatter.UnRegisterTypes(UnionGroup);
            Host.Dispose();
        }
    }

    string ILibrarySettings.ExtractGroupId(string assetPath) => assetPath;

    string ILibrarySettings.GetGroupId(string key) => key.Split('#')[0];

    string ILibrarySettings.GetGroupFileName(string groupId, bool isPlaying, string? customBasePath) => ArchiveOf(groupId);

    private string ArchiveOf(string path) => Path.Combine(PackedFolder, $"{path}.swmpa");

    // A loaded asset is not read again, so each longer list is a new file.
    private string ProviderPath() => $"provider{_entityIds.Count}.asset.json";

    private void InstallProvider() => SimWorldMan.SetInstance(_content.Load<SimpleEntityProvider>(ProviderPath()));

    private void SetUp()
    {
        SimWorldMan.RunSetupProcedure(_options);
        SimWorldMan.SetInstance(new CommonEntityLifeCycleMan());
        EntityActionProcessor.Instance.AddUnit(new NoteUnit(Notes));
        _content = new AssetFolder(PackedFolder);
        if (_entityIds.Count > 0)
            InstallProvider();
    }

    private void TearDown()
    {
        _scenes.ForEach(Scenes.Unload);
        _scenes.Clear();
        foreach (var stray in SimWorldMan.EntityRegistryIfSetUp?.Entities.Values.ToArray() ?? [])
            stray.SelfDestruct();

        SimWorldMan.TearDown();
        Host.Step();
        _content.Dispose();
    }

    /// <summary>Every file gets an archive of its own.</summary>
    private void Pack(string path, string json)
    {
        File.WriteAllText(Path.Combine(SourceFolder, path), json);
        using var sources = new AssetFolder(SourceFolder);
        var document = new AuthoredDocument(sources.Open(path)).ReadFields().Finish();
        var library = new LibraryBuilder();
        library.Add(document, groupId: path);
        File.WriteAllBytes(Path.Combine(PackedFolder, path), document.Store());
        if (library.BuildArchives().TryGetValue(path, out var archive))
            AtomicFile.Write(ArchiveOf(path), archive);
    }

    private sealed class NoteUnit(List<string> notes) : EntityActionProcessUnitBase<NoteAction>
    {
        public override void Process(SWEntity entity, NoteAction data) => notes.Add(data.text);
    }
}

/// <summary>An action that shows in <see cref="TestWorld.Notes"/> that it ran.</summary>
public sealed class NoteAction : IEntityActionConf
{
    public string text = "";
}

/// <summary>A condition with the answer that the test gives it.</summary>
public sealed class FixedCondition : ConditionBase<SWEntity>, IEntityCondition
{
    public bool holds;

    public override bool Check(SWEntity source) => holds;
}

using Lumwick.Platform;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class PackedFieldsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Copies_of_a_source_template_decode_their_own_configuration()
    {
        File.WriteAllText(Path.Combine(Paths.Persistent, "gate.template.json"), """
            {
              "components": [{
                "$type": "PackedGate",
                "hinge": { "posts": ["./Post", null, "./Post"], "shape": { "$type": "BinaryPackTests.Dot" } }
              }],
              "children": [{ "name": "Post" }]
            }
            """);
        using var assets = new AssetFolder(Paths.Persistent);
        var template = assets.Load<PackedGate>("gate.template.json");
        template.hinge.speed = 99;

        foreach (var copy in new[] { template.Instantiate(), template.Instantiate().Instantiate() })
        {
            var post = copy.Transform.Children[0];
            Assert.Equal([post, null, post], copy.hinge.posts);
            Assert.Equal(2, copy.hinge.speed);
            Assert.IsType<BinaryPackTests.Dot>(copy.hinge.shape);
        }

        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void Outside_a_context_a_reference_leaves_its_slot_empty() =>
        Assert.Equal([1, 0], BinaryPack.Serialize(new Pointer { target = new SceneNode("Post") }));

    public sealed class Pointer
    {
        public SceneNode? target;
    }
}

public sealed class PackedGate : SceneBehaviour, IAfterLoad, IBeforeStore, ILibraryBinaryPackable
{
    [Packed] public Hinge hinge = new();
    [Authored] private LibrarySerializeContext? _serializeCtx;
    private IBinaryPackDataLibrary? _dataLib;

    public string? Key => _serializeCtx?.Key;

    public void UpdateKey(string baseKey) => (_serializeCtx ??= new()).SetKey(baseKey);

    public IBinaryPackDataLibrary GetLibrary() => SerializationHelper.GetBinaryPackLibraryByName(ref _dataLib, Library.NAME);

    void IBeforeStore.OnBeforeStore() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad() => PackedFields.Load(this, ref _serializeCtx);

    public sealed class Hinge
    {
        public float speed = 2;
        public Transform?[] posts = [];
        public BinaryPackTests.IShape? shape;
    }
}

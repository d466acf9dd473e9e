/*
 * Checks how a [Packed] field is stored as bytes in a behaviour's context and decoded again for
 * each copy, and that a copy falls back to a clone of the template's live value when decoding is
 * not possible. The gates pass their context by reference to PackedFields.Store and
 * PackedFields.Load. Many tests set the template's speed to 99 after its bytes were made, so a
 * copy with speed 2 was decoded and one with 99 was cloned. Gate builds the templates, and
 * FussyGate brings a context that throws on request.
 */
using MemoryPack;
using Lumwick.Platform;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class PackedFieldsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Set when Gate loads from a file, and kept open until Dispose because the test goes on using
    /// the template.
    /// </summary>
    private AssetFolder? _assets;

    public void Dispose()
    {
        _assets?.Dispose();
        _host.Dispose();
    }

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
        // Changes the live object but not the bytes, which still hold the default of 2.
        template.hinge.speed = 99;

        // The second item is a copy of a copy, so the bytes and references have to survive two
        // generations.
        foreach (var copy in new[] { template.Instantiate(), template.Instantiate().Instantiate() })
        {
            var post = copy.Transform.Children[0];
            Assert.Equal([post, null, post], copy.hinge.posts);
            Assert.Equal(2, copy.hinge.speed);
            Assert.IsType<BinaryPackTests.Dot>(copy.hinge.shape);
        }

        Assert.Empty(_host.Failures);
    }

    /// <summary>
    /// The first case keeps its bytes and decodes 2. The others have nothing usable to decode, so
    /// the template's 99 comes through.
    /// </summary>
    [Theory]
    [InlineData("decoded", 2f)]
    [InlineData("no bytes", 99f)]
    [InlineData("bad bytes", 99f)]
    [InlineData("no reference lists", 99f)]
    [InlineData("made in code", 99f)]
    public void A_copy_decodes_its_configuration_or_else_copies_the_template_s(string source, float speed)
    {
        var template = Gate(source);
        template.hinge.speed = 99;
        switch (source)
        {
            case "no bytes":
                template.Context!.SetSerializedData("hinge", []);
                break;
            case "bad bytes":
                template.Context!.SetSerializedData("hinge", [9]);
                break;
        }

        var copy = template.Instantiate();

        var post = copy.Transform.Children[0];
        Assert.Equal([post, null, post], copy.hinge.posts);
        Assert.Equal(speed, copy.hinge.speed);
        Assert.IsType<BinaryPackTests.Dot>(copy.hinge.shape);
        // The fallback has to be a deep clone: a shared hinge, array or shape would let one copy
        // change the template.
        Assert.NotSame(template.hinge, copy.hinge);
        Assert.NotSame(template.hinge.posts, copy.hinge.posts);
        Assert.NotSame(template.hinge.shape, copy.hinge.shape);
        // Missing data falls back silently. Bytes that are there but do not decode are reported.
        Assert.Equal(source == "bad bytes" ? 1 : 0, _host.Failures.Count);
    }

    [Theory]
    [InlineData(FussyContext.Moment.BeforeField)]
    [InlineData(FussyContext.Moment.AfterField)]
    public void A_copy_whose_context_fails_as_it_decodes_keeps_the_template_s_configuration(FussyContext.Moment moment)
    {
        var template = new SceneNode("Gate").AddComponent<FussyGate>();
        template.hinge.speed = 99;
        // Pack creates the context, so the failure can be set only after it.
        template.Pack();
        template.Context!.failAt = moment;

        var copy = template.Instantiate();

        Assert.Equal(99, copy.hinge.speed);
        Assert.NotSame(template.hinge, copy.hinge);
        Assert.Single(_host.Failures);
        _host.ClearLog();
    }

    [Fact]
    public void A_missing_library_is_reported_once_for_each_copy_that_looks_for_it()
    {
        BinaryPackDataLibraryMan.UnRegisterLibrary(Library.NAME);
        var template = Gate("made in code");
        // Creates the context and gives it a key, so that a copy has a reason to look for the
        // library.
        template.UpdateKey("main#gate");
        ((IBeforeStore)template).OnBeforeStore();
        // Comes after the store, so 99 in a copy can only be the template's live value.
        template.hinge.speed = 99;

        var copies = new[] { template.Instantiate(), template.Instantiate() };

        Assert.All(copies, copy => Assert.Equal(99, copy.hinge.speed));
        Assert.Equal(2, _host.Failures.Count);
        Assert.All(_host.Failures, failure => Assert.IsType<BinaryPackDataLibraryNotFoundException>(failure.Exception));
        _host.ClearLog();
    }

    /// <summary>
    /// The target is set, yet with no context to list it in, it is dropped rather than refused.
    /// </summary>
    [Fact]
    public void Outside_a_context_a_reference_leaves_its_slot_empty() =>
        Assert.Equal([1, 0], BinaryPack.Serialize(new Pointer { target = new SceneNode("Post") }));

    /// <summary>
    /// A name that is not tested for here gives the plain file template, so a misspelt case would
    /// run as "decoded".
    /// </summary>
    private PackedGate Gate(string source)
    {
        if (source == "made in code")
        {
            var node = new SceneNode("Gate");
            var post = new SceneNode("Post");
            post.Transform.SetParent(node.Transform);
            var gate = node.AddComponent<PackedGate>();
            // Mirrors the JSON below, so the same assertions hold for both kinds of template.
            gate.hinge.posts = [post.Transform, null, post.Transform];
            gate.hinge.shape = new BinaryPackTests.Dot();
            return gate;
        }

        // A context that the file gives without its lists has nothing to decode with, whatever the library holds.
        var context = source == "no reference lists" ? """ "serializeCtx": {}, """ : "";
        if (context.Length > 0)
            BinaryPackDataLibraryMan.RegisterLibrary(Library.NAME, new EmptyBinaryPackDataLibrary());

        // The context text brings its own trailing comma, so the JSON is valid with it and without
        // it.
        File.WriteAllText(Path.Combine(Paths.Persistent, "gate.template.json"), $$"""
            {
              "components": [{
                "$type": "PackedGate", {{context}}
                "hinge": { "posts": ["./Post", null, "./Post"], "shape": { "$type": "BinaryPackTests.Dot" } }
              }],
              "children": [{ "name": "Post" }]
            }
            """);
        return (_assets = new(Paths.Persistent)).Load<PackedGate>("gate.template.json");
    }

    public sealed class Pointer
    {
        public SceneNode? target;
    }
}

/// <summary>A gate whose context can fail in a hook, as one that a sub-app derives might.</summary>
public sealed class FussyGate : SceneBehaviour, IAfterLoad
{
    [Packed] public PackedGate.Hinge hinge = new();
    [Authored] private FussyContext? _serializeCtx;

    internal FussyContext? Context => _serializeCtx;

    /// <summary>
    /// Has to be called by the test, since this gate does not implement IBeforeStore and gets no
    /// bytes by itself.
    /// </summary>
    public void Pack() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad() => PackedFields.Load(this, ref _serializeCtx);
}

/// <summary>
/// Keeps the bytes in memory by field name, and throws from the hook before or after a field is
/// decoded, as failAt says.
/// </summary>
public sealed class FussyContext : SerializeContextBase
{
    public Moment failAt;
    public Dictionary<string, byte[]> bytes = [];

    /// <summary>
    /// Never has to stay first: it is the default of failAt, and no hook passes it to Fail.
    /// </summary>
    public enum Moment
    {
        Never,
        BeforeField,
        AfterField,
    }

    /// <summary>
    /// A name that was not stored reads as empty, not as null.
    /// </summary>
    public override byte[] GetSerializedData(string propName) => bytes.GetValueOrDefault(propName) ?? [];

    public override void SetSerializedData(string propName, byte[] data) => bytes[propName] = data;

    protected override void OnDeserializingField(object? obj, string propName, MemoryPackSerializerOptions options) =>
        Fail(Moment.BeforeField);

    protected override void OnDeserializedField(object? obj, string propName, MemoryPackSerializerOptions options) =>
        Fail(Moment.AfterField);

    private void Fail(Moment moment)
    {
        if (failAt == moment)
            throw new InvalidOperationException($"The context fails {moment}.");
    }
}

public sealed class PackedGate : SceneBehaviour, IAfterLoad, IBeforeStore, ILibraryBinaryPackable
{
    [Packed] public Hinge hinge = new();
    [Authored] private LibrarySerializeContext? _serializeCtx;

    public string? Key => _serializeCtx?.Key;

    internal LibrarySerializeContext? Context => _serializeCtx;

    /// <summary>
    /// Keeps an existing context, and with it the bytes it holds, and changes just the key.
    /// </summary>
    public void UpdateKey(string baseKey) => (_serializeCtx ??= new()).SetKey(baseKey);

    /// <summary>
    /// Looks the library up by name at each call, so unregistering it also affects gates that exist
    /// already.
    /// </summary>
    public IBinaryPackDataLibrary GetLibrary() => SerializationHelper.GetBinaryPackLibraryByName(Library.NAME);

    void IBeforeStore.OnBeforeStore() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad() => PackedFields.Load(this, ref _serializeCtx);

    public sealed class Hinge
    {
        /// <summary>
        /// The JSON templates give no speed, so this default is the 2 that the tests expect from
        /// decoded bytes.
        /// </summary>
        public float speed = 2;
        public Transform?[] posts = [];
        public BinaryPackTests.IShape? shape;
    }
}

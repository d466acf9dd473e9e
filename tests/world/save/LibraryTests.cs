/*
 * Packs authored JSON into a library archive in the content folder and checks what loading it back
 * gives, along with the archive's byte layout and the errors for bad input. Pack leaves the packed
 * document beside main.swmpa. The class is also the library settings, so a test that loads a
 * template passes itself to SetSettings first, and keys such as "main#..." then lead back to that
 * archive.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.BinaryPackTests;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class LibraryTests : SaveFixture, ILibrarySettings
{
    private const string Saved =
        """{ "$type": "SWEntity", "entityId": "cow", "entityConf": { "persistenceConf": { "mode": "Normal" } } }""";

    private static string Content => Paths.Persistent;

    string ILibrarySettings.ExtractGroupId(string assetPath) => "main";

    /// <summary>
    /// Takes what stands before the first '#': "main#other" gives "main" and "pond#a" gives "pond".
    /// A key without '#' is its own group.
    /// </summary>
    string ILibrarySettings.GetGroupId(string key) => key.Split('#')[0];

    /// <summary>
    /// Must agree with the archive name that Pack writes, or the keys would not find their data.
    /// </summary>
    string ILibrarySettings.GetGroupFileName(string groupId, bool isPlaying, string? customBasePath) => $"{Content}/{groupId}.swmpa";

    [Fact]
    public void A_packed_template_takes_its_configuration_from_the_archive()
    {
        Pack("gate.template.json", """
            { "components": [{ "$type": "PackedGate", "hinge": { "speed": 5, "posts": ["./Post"] } }],
              "children": [{ "name": "Post" }] }
            """);
        LibrarySettings.SetSettings(this);
        using var assets = new AssetFolder(Content);
        var template = assets.Load<PackedGate>("gate.template.json");

        // Two copies show that "./Post" leads to each copy's own child, not to a node they share.
        foreach (var copy in new[] { template.Instantiate(), template.Instantiate() })
        {
            Assert.StartsWith("main#", copy.Key);
            Assert.Equal(5, copy.hinge.speed);
            Assert.Equal([copy.Transform.Children[0]], copy.hinge.posts);
        }

        Assert.Empty(Host.Failures);
        // The archive of "main" exists but has no such key, whereas "pond" has no archive at all,
        // so the two lookups fail differently.
        var missing = Assert.Throws<DEDELibraryException>(() => template.GetLibrary().GetData("main#other"));
        Assert.Equal(DEDE.ExceptionType.FAIL_TO_LOAD_DATA, missing.ExceptionType);
        missing = Assert.Throws<DEDELibraryException>(() => template.GetLibrary().GetData("pond#a"));
        Assert.StartsWith("[ARCHIVE_NOT_FOUND] ", missing.Message);
    }

    [Fact]
    public void A_copy_that_stores_new_configuration_leaves_the_archive_bytes_of_the_others_alone()
    {
        Pack("gate.template.json", """{ "components": [{ "$type": "PackedGate", "hinge": { "speed": 5 } }] }""");
        LibrarySettings.SetSettings(this);
        using var assets = new AssetFolder(Content);
        var template = assets.Load<PackedGate>("gate.template.json");
        var (changed, other) = (template.Instantiate(), template.Instantiate());

        // If both copies wrote to the same bytes, storing 9 here and then decoding the other again
        // would turn its 5 into 9.
        changed.hinge.speed = 9;
        ((IBeforeStore)changed).OnBeforeStore();
        ((IAfterLoad)other).OnAfterLoad();

        Assert.Equal(5, other.hinge.speed);
        Assert.Equal(5, template.Instantiate().hinge.speed);
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void A_value_that_has_no_slot_is_refused_with_its_place()
    {
        var refusal = Assert.Throws<AuthoredDataException>(() => Pack("gate.template.json", """
            { "components": [{ "$type": "PackedGate", "hinge": { "shape": { "$type": "LibraryTests.Ghost", "unstored": 1 } } }] }
            """));
        Assert.Contains("components[PackedGate]: hinge.shape.unstored", refusal.Message);
    }

    [Fact]
    public void A_scene_entity_keeps_its_id_whatever_happens_to_the_others()
    {
        var alone = PackScene("Cow")[0];
        Assert.True(alone.IsSceneEntity);
        // Cow is at index 0 in the first scene and at 1 here, so the id cannot depend on the
        // node's position.
        Assert.Equal(alone.InstanceId, PackScene("Hen", "Cow", "Pig")[1].InstanceId);
        Assert.Equal(3, PackScene("Hen", "Cow", "Pig").Select(entity => entity.InstanceId).Distinct().Count());
        Assert.Throws<AuthoredDataException>(() => PackScene("Cow", "Cow"));
    }

    [Fact]
    public void An_archive_has_a_fixed_layout()
    {
        var archive = LibraryArchiveVer0.Write(new Dictionary<string, Dictionary<string, byte[]>> { ["k"] = new() { ["p"] = [7] } });
        Assert.Equal(
            Bytes("53574D5041 00 15000000  01000000 FEFFFFFF010000006B 00000000 12000000  01000000 FEFFFFFF0100000070 01000000 07"),
            archive);

        // Without its last two bytes the archive still opens. The failure comes when "k" is read
        // and yields 16 bytes of 18.
        using var cut = Library.LoadArchive(new MemoryStream(archive[..^2]));
        Assert.EndsWith("期望读取18, 实际读取16", Assert.Throws<InvalidDataException>(() => cut.GetData("k")).Message);
    }

    /// <summary>
    /// The first case stops after the signature, the second alters the signature and the third the
    /// version. The last passes those checks and fails later.
    /// </summary>
    [Theory]
    [InlineData("53574D5041", "数据过短")]
    [InlineData("53574D5042 00", "签名字节不匹配")]
    [InlineData("53574D5041 01", "版本:1")]
    [InlineData("53574D5041 00 FFFFFF7F 00", "初始化错误")]
    public void A_damaged_archive_is_refused(string hex, string problem) =>
        Assert.Contains(problem, Assert.Throws<DEDELibraryException>(() => Library.LoadArchive(new MemoryStream(Bytes(hex)))).Message);

    private static SWEntity[] PackScene(params string[] names)
    {
        var nodes = names.Select(name => $$"""{ "name": "{{name}}", "components": [{{Saved}}] }""");
        return [.. Pack("farm.scene.json", $$"""{ "nodes": [{{string.Join(',', nodes)}}] }""").Objects.OfType<SWEntity>()];
    }

    /// <summary>Leaves the packed file and its archive in the content folder.</summary>
    private static AuthoredDocument Pack(string path, string source)
    {
        File.WriteAllText($"{Content}/{path}", source);
        using var sources = new AssetFolder(Content);
        var document = new AuthoredDocument(sources.Open(path)).ReadFields().Finish();
        var builder = new LibraryBuilder();
        builder.Add(document, "main");
        // The packed document replaces its source at the same path, so the source has to be read
        // before this.
        File.WriteAllBytes($"{Content}/{path}", document.Store());
        File.WriteAllBytes($"{Content}/main.swmpa", builder.BuildArchives()["main"]);
        return document;
    }

    /// <summary>
    /// Its field has no slot, which the refusal test relies on: with one, the value could be
    /// packed.
    /// </summary>
    [UnionMember<IShape>(4)]
    [SlotCount(0)]
    public sealed class Ghost : IShape
    {
        public int unstored;
    }
}

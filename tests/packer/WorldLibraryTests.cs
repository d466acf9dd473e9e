/*
 * Packs templates that contain world entities, then loads one through the entity library in the
 * packed output. The test first checks that the archive and the manifest exist, then mounts the
 * sub-app, points the library settings at the archive's path and registers the library, and only
 * then loads the template.
 */
using Lumwick.Orvu.SimWorld;

namespace Orvu.Packer.Tests;

public sealed class WorldLibraryTests : IDisposable
{
    private const string Cow =
        """{ "components": [{ "$type": "SWEntity", "entityConf": { "persistenceConf": { "mode": "Normal" } } }] }""";

    private readonly string _root = Directory.CreateTempSubdirectory("orvu-packer-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Entities_load_from_the_archive_that_the_catalog_lists()
    {
        var farm = new TestSubApp(_root).With("cow.template.json", Cow).With("segments/pond/duck.template.json", Cow);
        var packed = farm.Pack(TestSubApp.WithoutCode);
        // The duck lies in segments/pond, so its entity goes into a library of that segment, with
        // the segment's part key.
        Assert.Contains(packed.Files, file => file is { Path: "segments/pond/pond.seg/simworld/lib.swmpa", PartKey: "default[s$pond]" });
        Assert.Equal("""{"groups":["_Default"]}""", File.ReadAllText($"{packed.Folder}/dede-manifest.json"));

        using var host = new HeadlessHost();
        TestServices.UseEngineLog();
        var resources = farm.Mount(host);
        LibrarySettings.SetSettings(new OneArchive(resources.GetStaticAssetPath("_com/simworld/lib.swmpa")));
        BinaryPackDataLibraryMan.RegisterLibrary(Library.NAME, new Library());

        var cow = resources.Load<SceneNode>("cow.template.json").Result!.GetComponent<SWEntity>()!;
        // The key starts with the group that the manifest lists, followed by "#".
        Assert.StartsWith("_Default#", cow.Key);
        Assert.Equal(EntityPersistenceConf.Mode.Normal, cow.entityConf!.persistenceConf!.mode);
        Assert.Empty(host.Failures);
    }

    /// <summary>
    /// Gives the one path for whatever group is asked for, so the library reads the archive that
    /// the catalog resolved.
    /// </summary>
    private sealed class OneArchive(string? path) : ILibrarySettings
    {
        public string ExtractGroupId(string assetPath) => "";

        public string GetGroupId(string key) => "";

        public string? GetGroupFileName(string groupId, bool isPlaying, string? customBasePath) => path;
    }
}

using Lumwick.Orvu.Assets;
using Orvu.Packer;

namespace Lumwick.Testing;

/// <summary>A sub-app that a test writes file by file and packs in process. It starts with a description and an empty scene.</summary>
public sealed class TestSubApp : ISubAppFiles, ICustomIdTransormer
{
    public const string EntryScene = "home.scene.json";

    /// <param name="root">A folder for its sources and its output, such as the host's data folder.</param>
    public TestSubApp(string root, string id = "farm")
    {
        Id = id;
        Sources = Path.Combine(root, "sources", id);
        Output = Path.Combine(root, "packed", id);
        With("subapp.json", $$"""
            { "id": "{{id}}", "version": "3.0.0", "entries": [{ "label": "Home", "resKey": "{{EntryScene}}" }] }
            """);
        With(EntryScene, """{ "nodes": [] }""");
    }

    /// <summary>Packs the assembly of this class instead of compiling, for tests that never run the sub-app's code.</summary>
    public static PackOptions WithoutCode { get; } = new() { Assembly = File.ReadAllBytes(typeof(TestSubApp).Assembly.Location) };

    public string Id { get; }

    public string Sources { get; }

    public string Output { get; init; }

    bool ISubAppFiles.Exists => Directory.Exists(Output);

    /// <summary>The text of a drawing of one colour.</summary>
    public static string Square(string color, int side = 4) => $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="{side}" height="{side}">
          <rect width="100%" height="100%" fill="{color}"/>
        </svg>
        """;

    /// <summary>Writes a source file.</summary>
    public TestSubApp With(string path, string text)
    {
        var file = new FileInfo(Path.Combine(Sources, path));
        file.Directory!.Create();
        File.WriteAllText(file.FullName, text);
        return this;
    }

    public PackedSubApp Pack(PackOptions? options = null) => SubAppPacker.Pack(Sources, Output, options);

    /// <summary>
    /// Serves the packed folder through <see cref="Res"/> without the sub-app system, loads its catalog, and gives the resource
    /// manager named after it. The log service must be registered, and the device's language for keys with "$".
    /// </summary>
    public Res.IResourceManager Mount(HeadlessHost host)
    {
        var others = SubAppFiles.Lookup;
        if (others is null)
        {
            Bootstrapper.AddBootstrapper(nameof(Res), new AssetKitBootstrapper());
            ResourceCatalogIdTransformer.AddTransformer(this);
        }

        SubAppFiles.Lookup = (id, create) => id == Id ? this : others?.Invoke(id, create);
        host.Run(Res.AddIndexerAsync(new CatalogLoaderInfo { id = Id, catalogPath = Path.Combine(Output, "catalog.json") }));
        return Res.GetManager(Id, Id);
    }

    public string? GetExistingFilePath(string relativePath) =>
        Path.Combine(Output, relativePath) is var path && File.Exists(path) ? path : null;

    string? ISubAppFiles.GetBetterPerfFilePathSync(string relativePath) => GetExistingFilePath(relativePath);

    Task<string?> ISubAppFiles.GetBetterPerfFilePathAsync(string relativePath, CancellationToken token) =>
        Task.FromResult(GetExistingFilePath(relativePath));

    string ICustomIdTransormer.Transform(ResourceLocation location) => CatalogKitIdTransformer.Transform(location.InternalId);
}

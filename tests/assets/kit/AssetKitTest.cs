/*
 * Gives the asset tests a small packed app to load from, a headless host and a record of
 * telemetry. The constructor installs the test services, makes itself the telemetry reporter and
 * packs the files; the app is not mounted until a test first reads Manager. A test that wants cut
 * or missing files from the start must change them before that read.
 */
namespace Lumwick.Orvu.Assets.Tests;

/// <summary>A packed sub-app behind the resource service, on a French device.</summary>
public abstract class AssetKitTest : IAssetKitTelemetryReporter, IDisposable
{
    protected const string Apple = "art/apple.svg";
    protected const string Barn = "barn.scene.json";

    protected AssetKitTest()
    {
        TestServices.UseEngineLog();
        TestServices.UseDeviceInfo(new { Language = "fr" });
        AssetKitTelemetry.SetReporter(this);
        Farm = new TestSubApp(Host.DataFolder)
            .With(Apple, TestSubApp.Square("red"))
            .With(Barn, """
                { "nodes": [{ "name": "Cow", "components": [{ "$type": "SpriteRenderer", "sprite": "art/apple.svg" }] }] }
                """)
            .With("a", "short")
            .With("a-b", "long")
            .With("static/map.bin", "map")
            .With("languages/de/hello.txt", "Hallo")
            .With("languages/de/bye.txt", "Tschüss")
            .With("languages/en/hello.txt", "Hello")
            .With("languages/fr/yes.txt", "Oui")
            .With("languages/en/yes.txt", "Yes")
            .With("segments/pond/duck.asset.json", """{ "$type": "Sprite", "Texture": "art/apple.svg" }""")
            .With("languages/fr/segments/pond/quack.txt", "Coin");
        Farm.Pack(TestSubApp.WithoutCode);
    }

    protected HeadlessHost Host { get; } = new();

    protected TestSubApp Farm { get; }

    protected Res.IResourceManager Manager => field ??= Farm.Mount(Host);

    protected List<Dictionary<string, object>> Reports { get; } = [];

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The dictionary is copied, so later changes by the sender cannot alter a recorded report.
    /// </summary>
    void IAssetKitTelemetryReporter.Report(Dictionary<string, object> data) => Reports.Add(new(data));

    protected string PackedPath(string path) => Path.Combine(Farm.Output, path);

    /// <summary>
    /// Dropping the last nine bytes leaves a file that is present but incomplete; a file shorter
    /// than that would make the range throw.
    /// </summary>
    protected void Cut(string path) => File.WriteAllBytes(PackedPath(path), File.ReadAllBytes(PackedPath(path))[..^9]);
}

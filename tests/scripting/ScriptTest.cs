/*
 * Gives the scripting tests a headless engine with the script framework running, and ends it after
 * the test.
 */
namespace ScriptRuntime.Tests;

/// <summary>A running engine with the script framework started.</summary>
public abstract class ScriptTest : IDisposable
{
    protected ScriptTest()
    {
        TestServices.UseEngineLog();
        TPKMStartup.Run();
    }

    /// <summary>
    /// Initializers run before the constructor body, so the engine exists when the framework
    /// starts.
    /// </summary>
    protected HeadlessHost Host { get; } = new();

    protected IEnumerable<string> Errors => Host.Failures.Select(entry => entry.Exception?.Message ?? entry.Message);

    public void Dispose() => Host.Dispose();

    protected IReadOnlyList<SceneNode> LoadScene(string nodes)
    {
        File.WriteAllText(Path.Combine(Host.DataFolder, "test.scene.json"), $$"""{ "nodes": [{{nodes}}] }""");
        return Scenes.Load(new AssetFolder(Host.DataFolder).Scene("test.scene.json")).Roots;
    }
}

using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Orvu.Desktop.Tests;

namespace Orvu.Playroom.Tests;

/// <summary>The playroom started headless in one of its rooms, on a clock that the test steps; nothing may fail meanwhile.</summary>
internal sealed class HeadlessRoom : IDisposable
{
    private readonly DesktopApp _app;

    public HeadlessRoom(string scene)
    {
        try
        {
            _app = new DesktopApp(Engine, package: WindowTests.Package.Value);
            SubAppSystem.Launch("playroom");
            Engine.RunUntil(() => RunningSubApp.Id == "playroom" && !Scene.HasSession);
            Scene.DirectSwitch($"scenes/{scene}.scene.json", Scene.LoadFrom.AssetBundle);
            Engine.RunUntil(() => !Scene.HasSession);
        }
        catch
        {
            Engine.Dispose();
            throw;
        }
    }

    public HeadlessHost Engine { get; } = new();

    public void Dispose()
    {
        var failures = Engine.Failures;
        _app.Dispose();
        Engine.Dispose();
        Assert.Empty(failures);
    }
}

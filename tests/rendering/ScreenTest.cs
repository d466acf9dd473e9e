using Lumwick.Platform;
using Lumwick.Testing;

namespace Tarnel.Rendering.Tests;

/// <summary>A screen of that size that really draws; disposing it fails the test for every failure that the frames logged.</summary>
public abstract class ScreenTest : IDisposable
{
    private readonly OffscreenHost _screen;

    /// <remarks>The log facade writes to the engine log, which the host keeps.</remarks>
    protected ScreenTest(int width, int height)
    {
        _screen = new(width, height);
        TestServices.UseEngineLog();
    }

    protected HeadlessHost Host => _screen.Host;

    public virtual void Dispose()
    {
        var failures = Host.Failures;
        _screen.Dispose();
        GC.SuppressFinalize(this);
        Assert.Empty(failures);
    }

    protected Texture2D Capture() => _screen.Capture();
}

using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>A screen of that size that really draws; disposing it fails the test for every failure that the frames logged.</summary>
public abstract class ScreenTest(int width, int height) : IDisposable
{
    private readonly OffscreenHost _screen = new(width, height);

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

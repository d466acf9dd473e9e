namespace Tarnel.Tests.GamePlay;

/// <summary>A 160x90 screen that really draws; a test fails when the frames it drew logged an error.</summary>
public abstract class DrawnScene : IDisposable
{
    protected const int Width = 160;
    protected const int Height = 90;

    protected OffscreenHost Offscreen { get; } = new(Width, Height);

    public void Dispose()
    {
        var failures = Offscreen.Host.Failures;
        Offscreen.Dispose();
        Assert.Empty(failures);
    }
}

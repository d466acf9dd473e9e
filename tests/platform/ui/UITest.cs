namespace Lumwick.Platform.UI.Tests;

/// <summary>A headless engine with an event system and an overlay canvas, which must log no failure.</summary>
public abstract class UITest : IDisposable
{
    protected UITest()
    {
        Events = EventSystem.GetOrCreate();
        Canvas = Canvas.CreateOverlay("Canvas");
    }

    protected HeadlessHost Host { get; } = new();

    protected EventSystem Events { get; }

    protected Canvas Canvas { get; }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
        Assert.Empty(Host.Failures);
    }

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, but got {actual}.");

    /// <summary>Adds a graphic over an area, measured from the lower left of its parent.</summary>
    protected T Add<T>(string name, Rect area, Component? parent = null)
        where T : Graphic
    {
        var rect = RectTransform.Create(name, (parent ?? Canvas).Transform);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = area.size;
        rect.AnchoredPosition = area.center;
        return rect.Node.AddComponent<T>();
    }

    /// <summary>Steps until all reported input has been delivered.</summary>
    protected void Deliver()
    {
        do
            Host.Step();
        while (InputFeed.HasPending);
    }

    /// <summary>Presses a finger at the first point, moves it through the others, a frame each, and lifts it.</summary>
    protected void Touch(params Vector2[] path)
    {
        InputFeed.TouchDown(0, path[0]);
        foreach (var point in path[1..])
        {
            InputFeed.TouchMove(0, point);
            Deliver();
        }

        InputFeed.TouchUp(0);
        Deliver();
    }

    protected void Press(params KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            InputFeed.KeyDown(key);
            InputFeed.KeyUp(key);
        }

        Deliver();
    }
}

using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

/// <summary>An event system, an overlay canvas and an orthographic camera that sees colliders, on a 1366 x 768 screen.</summary>
public abstract class GestureTest : KitTest
{
    protected const int Width = 1366;
    protected const int Height = 768;

    protected GestureTest()
    {
        Screen.Resize(Width, Height);
        Events = EventSystem.GetOrCreate();
        Canvas = Canvas.CreateOverlay("Canvas");
        Camera = new SceneNode("Camera") { Tag = Camera.MainTag }.AddComponent<Camera>();
        (Camera.Orthographic, Camera.OrthographicSize) = (true, Height / 200f);
        Camera.Transform.position = new Vector3(0, 0, -10);
        Camera.Node.AddComponent<PhysicsRaycaster>();
    }

    protected EventSystem Events { get; }

    protected Canvas Canvas { get; }

    /// <summary>A pixel is a hundredth of a unit, and the screen's middle looks at the origin.</summary>
    protected Camera Camera { get; }

    protected static Vector2 Middle => new(Width / 2f, Height / 2f);

    /// <summary>An interface element over an area of the screen, in pixels from its lower left.</summary>
    protected RectTransform Element(string name, Rect area)
    {
        var rect = RectTransform.Create(name, Canvas.Transform);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = area.size;
        rect.AnchoredPosition = area.center;
        rect.Node.AddComponent<Image>();
        return rect;
    }

    /// <summary>A box of one unit that pointers hit, at a world position.</summary>
    protected SceneNode Box(string name, Vector3 position)
    {
        var node = new SceneNode(name);
        node.Transform.position = position;
        node.AddComponent<BoxCollider>();
        return node;
    }

    protected Vector2 OnScreen(Vector3 world) => Camera.WorldToScreenPoint(world);

    protected void Down(long finger, Vector2 at)
    {
        InputFeed.TouchDown(finger, at);
        Deliver();
    }

    protected void MoveTo(long finger, Vector2 at)
    {
        InputFeed.TouchMove(finger, at);
        Deliver();
    }

    protected void Up(long finger)
    {
        InputFeed.TouchUp(finger);
        Deliver();
    }

    /// <summary>Presses a finger at the first point, moves it through the others, a frame each, and lifts it.</summary>
    protected void Stroke(long finger, params Vector2[] path)
    {
        Down(finger, path[0]);
        foreach (var point in path[1..])
            MoveTo(finger, point);

        Up(finger);
    }

    /// <summary>Steps until all reported input has been delivered.</summary>
    protected void Deliver()
    {
        do
            Host.Step();
        while (InputFeed.HasPending);
    }
}

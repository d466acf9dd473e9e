using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Story;

namespace Orvu.Stories.Tests;

/// <summary>A prop dragged on a 1366 x 768 screen whose middle looks at the origin, a hundredth of a unit a pixel.</summary>
public sealed class DragInteractiveTests : StoryRig
{
    private readonly Camera _camera;
    private readonly SceneNode _prop;
    private readonly SceneNode _hit;
    private int _completions;

    public DragInteractiveTests()
    {
        Screen.Resize(1366, 768);
        EventSystem.GetOrCreate();
        _camera = new SceneNode("Camera").AddComponent<Camera>();
        (_camera.Orthographic, _camera.OrthographicSize) = (true, 768 / 200f);
        _camera.Transform.position = new Vector3(0, 0, -10);
        _camera.Node.AddComponent<PhysicsRaycaster>();
        _prop = Box("Prop", Vector3.Zero);
        _hit = Box("Hit", new Vector3(4.8f, 0, 2));
        _hit.AddComponent<MeshRenderer>();
        StoryEvent.StoryCaster.Add(StoryEvent.LITTLE_INTERACTIVE_COMPLETE, () => _completions++);
        Made<DragInteractive>(drag => (drag.Camera, drag.Prop, drag.Hit) = (_camera, _prop, _hit));
        Host.Step();
    }

    [Fact]
    public void A_drop_beside_the_target_flies_back_and_a_drop_on_it_completes_once()
    {
        Assert.False(_hit.GetComponent<MeshRenderer>()!.Enabled);

        // Beside the target the prop returns to where it was grabbed, at its own scale, and can be grabbed again.
        Drag(Vector3.Zero, new Vector3(-2, 1, 0));
        Assert.Equal(0, _completions);
        Assert.False(_prop.GetComponent<DragEvent3D>()!.Enabled);
        Host.Advance(0.5);
        Assert.True(Vector3.Distance(_prop.Transform.position, Vector3.Zero) < 0.01f, $"{_prop.Transform.position}");
        Assert.True(Vector3.Distance(_prop.Transform.localScale, Vector3.One) < 0.01f, $"{_prop.Transform.localScale}");
        Assert.True(_prop.GetComponent<DragEvent3D>()!.Enabled);

        // The ray from the camera through the prop counts, not its depth: the target lies further off along that ray.
        Drag(Vector3.Zero, new Vector3(4, 0, 0));
        Assert.Equal(1, _completions);
        Host.Advance(0.5);
        Assert.False(_prop.GetComponent<DragEvent3D>()!.Enabled);
        Drag(new Vector3(4, 0, 0), new Vector3(-2, 0, 0));
        Assert.Equal(1, _completions);
    }

    private static SceneNode Box(string name, Vector3 position)
    {
        var node = new SceneNode(name);
        node.Transform.position = position;
        node.AddComponent<BoxCollider>();
        return node;
    }

    private void Drag(Vector3 from, Vector3 to)
    {
        InputFeed.TouchDown(0, _camera.WorldToScreenPoint(from));
        Deliver();
        for (var step = 1; step <= 4; step++)
        {
            InputFeed.TouchMove(0, _camera.WorldToScreenPoint(Vector3.Lerp(from, to, step / 4f)));
            Deliver();
        }

        InputFeed.TouchUp(0);
        Deliver();
    }

    private void Deliver()
    {
        do
            Host.Step();
        while (InputFeed.HasPending);
    }
}

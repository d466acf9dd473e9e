/*
 * Checks that a pointer at the centre of a camera's picture hits only what its culling mask and
 * far plane let through.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Platform.Tests;

public sealed class PhysicsRaycasterTests : PhysicsTest
{
    [Fact]
    public void A_pointer_finds_the_colliders_that_the_camera_sees()
    {
        var camera = Add<Camera>(Vector3.Back * 5);
        (camera.CullingMask, camera.FarClip) = (1, 20);
        // Nearer than the expected box, so it would be hit first if the mask, which admits layer 0
        // alone, were ignored.
        Add<BoxCollider>(Vector3.Back * 2, "unseen").Node.Layer = 5;
        // Lies 35 units from the camera, beyond the far plane at 20.
        Add<BoxCollider>(Vector3.Forward * 30, "too far");
        Add<BoxCollider>(Vector3.Zero, "box");
        var pointer = new PointerEventData(Add<EventSystem>(Vector3.Zero)) { Position = camera.PixelRect.center };
        var results = new List<RaycastResult>();

        camera.Node.AddComponent<PhysicsRaycaster>().Raycast(pointer, results);

        Assert.Equal("box", Assert.Single(results).Node!.Name);
    }
}

using Tarnel.Math;

namespace Tarnel.Rendering;

/// <summary>Places a camera as the mirror image of another in a plane, for planar reflections.</summary>
public static class CameraExtension
{
    private const float Shortest = 1e-5f;
    private const float Nearest = 1e-6f;

    /// <summary>Mirrors the camera in the plane (normal n, distance k), whose points p satisfy n·p + k = 0.</summary>
    public static void ConfigureMirrorCamera(this Camera camera, Camera mirrorCamera, Plane plane) =>
        camera.ConfigureMirrorCamera(mirrorCamera, new Coordinates(plane.Normal), plane.Normal * -plane.Distance);

    /// <summary>
    /// Mirrors the camera in the plane through position whose normal is the frame's z axis, and cuts the mirror camera's view off
    /// at the plane with an oblique near plane. An orthographic mirror camera that faces away from the plane is left as it is.
    /// </summary>
    public static void ConfigureMirrorCamera(this Camera camera, Camera mirrorCamera, Coordinates coordinates, Vector3 position)
    {
        var (toLocal, toWorld) = (coordinates.WorldToLocalMatrix, coordinates.LocalToWorldMatrix);
        var normal = coordinates.z;
        var forward = Reflect(camera.Transform.Forward);
        if (mirrorCamera.Orthographic && Vector3.Dot(normal, forward) <= 0)
        {
            return;
        }

        var up = toLocal.MultiplyVector(camera.Transform.Up);
        var mirroredUp = toWorld.MultiplyVector(new Vector3(-up.x, -up.y, up.z));
        var transform = mirrorCamera.Transform;
        transform.position = position + Reflect(camera.Transform.position - position);
        transform.rotation = Quaternion.LookRotation(forward, mirroredUp);

        var view = mirrorCamera.ViewMatrix;
        var pointInView = view.MultiplyPoint3x4(position);
        var normalInView = view.MultiplyVector(normal) is var n && n.Magnitude > Shortest ? n.Normalized : Vector3.Zero;
        var along = Vector3.Dot(pointInView, normalInView);
        var distance = System.Math.Max(System.Math.Abs(along), Nearest);
        var clipPlane = new Vector4(normalInView.x, normalInView.y, normalInView.z, along <= 0 ? distance : -distance);

        // From the lens each time, so that the oblique plane of an earlier frame does not bend this one's.
        mirrorCamera.ResetProjectionMatrix();
        mirrorCamera.ProjectionMatrix = mirrorCamera.CalculateObliqueMatrix(clipPlane);

        Vector3 Reflect(Vector3 direction)
        {
            var local = toLocal.MultiplyVector(direction);
            return toWorld.MultiplyVector(new Vector3(local.x, local.y, -local.z));
        }
    }
}

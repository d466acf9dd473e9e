/*
 * Draws a reflection just before a camera draws the surface that shows it. OnWillRender checks
 * that there is something to draw and raises a static flag shared by all mirrors, which stops the
 * reflection's own rendering from starting another. Reflect then gets the texture and a hidden
 * camera for this viewer from CreateMirrorObjects, copies the viewer's settings, mirrors its view,
 * renders, and hands the texture to the materials. The texture is redrawn for each viewer, while
 * the hidden cameras are kept per viewer. Disabling the mirror destroys both, and the next call
 * makes them anew.
 */
namespace Art;

/// <summary>
/// A planar mirror: each time a camera is about to draw its surface, a hidden reflection camera of that camera draws the scene
/// reflected in the surface into a texture, which the surface's materials get as "_Ref". A mirror seen inside another mirror's
/// reflection is not drawn again.
/// </summary>
public sealed class Mirror : SceneBehaviour, IWillRenderListener
{
    /// <summary>
    /// Shorter vectors count as zero, which avoids dividing by a vanishing length.
    /// </summary>
    private const float MinimumNormalLength = 0.00001f;
    /// <summary>
    /// The index of a layer left out of each reflection, whatever m_ReflectLayers says.
    /// </summary>
    private const int SkippedLayer = 4;

    private static readonly int RefId = PropertyId.Of("_Ref");
    private static bool s_InsideRendering;

    [Authored] public bool m_DisablePixelLights = true;
    [Authored] public int m_TextureSize = 256;
    [Authored] public float m_ClipPlaneOffset = 0.07f;
    [Authored] public bool m_IsFlatMirror = true;
    [Authored] public int m_ReflectLayers = ~0;
    private readonly Dictionary<Camera, Camera> m_ReflectionCameras = [];
    private readonly List<Camera> _goneViewers = [];
    private RenderTexture? m_ReflectionTexture;
    /// <summary>
    /// Holds the requested size, not the clamped one. With a request of 0 the texture has side 1,
    /// yet the sizes still compare equal and it is not rebuilt on each call.
    /// </summary>
    private int m_OldReflectionTextureSize;

    static Mirror() => Engine.Stopped += static () => s_InsideRendering = false;

    /// <summary>The reflection picture, shared by every camera that looks at the mirror.</summary>
    public RenderTexture? ReflectionTexture => m_ReflectionTexture.IfAlive();

    /// <summary>The reflection cameras made so far, by the camera that looked.</summary>
    public IReadOnlyDictionary<Camera, Camera> ReflectionCameras => m_ReflectionCameras;

    public void OnWillRender(Camera camera)
    {
        if (!Enabled || Node.GetComponent<Renderer>() is not { Enabled: true } renderer || renderer.MaterialCount == 0
            || !camera.IsAlive() || s_InsideRendering)
        {
            return;
        }

        s_InsideRendering = true;
        try
        {
            Reflect(camera, renderer);
        }
        finally
        {
            // Cleared whatever happens, or one failed reflection would stop every mirror for good.
            s_InsideRendering = false;
        }
    }

    /// <summary>The standard reflection about the plane (normal, d): I − 2·n·nᵀ with translation −2·d·n.</summary>
    public static Matrix4x4 CalculateReflectionMatrix(Vector4 plane)
    {
        // The normal must have length 1. For the plane y = 2, given as (0, 1, 0, −2), row 1 is (0,
        // −1, 0, 4), so a point at y = 5 goes to −5 + 4 = −1, as far below the plane as it was
        // above. A zero normal gives the identity.
        var (x, y, z, d) = (plane.x, plane.y, plane.z, plane.w);
        var matrix = Matrix4x4.Identity;
        matrix.SetRow(0, new Vector4(1 - 2 * x * x, -2 * x * y, -2 * x * z, -2 * d * x));
        matrix.SetRow(1, new Vector4(-2 * y * x, 1 - 2 * y * y, -2 * y * z, -2 * d * y));
        matrix.SetRow(2, new Vector4(-2 * z * x, -2 * z * y, 1 - 2 * z * z, -2 * d * z));
        matrix.SetRow(3, new Vector4(0, 0, 0, 1));
        return matrix;
    }

    protected override void OnDisabled()
    {
        m_ReflectionTexture?.DestroyNow();
        m_ReflectionTexture = null;
        foreach (var reflection in m_ReflectionCameras.Values)
        {
            reflection.IfAlive()?.Node.DestroyNow();
        }

        m_ReflectionCameras.Clear();
    }

    private void Reflect(Camera camera, Renderer renderer)
    {
        var reflection = CreateMirrorObjects(camera);
        var position = Transform.position;
        // A flat mirror reflects about its own up direction; otherwise the plane turns with the
        // viewer, its normal pointing from the camera to the mirror.
        var normal = m_IsFlatMirror ? Transform.Up : Normalised(position - camera.Transform.position);
        UpdateCameraModes(camera, reflection);

        // The plane is moved along the normal by the offset. A mirror at y = 0 facing up with
        // offset 0.07 gives d = −0.07, so a point at y = 1 is reflected to −0.86.
        var d = -Vector3.Dot(normal, position) - m_ClipPlaneOffset;
        var mirrored = CalculateReflectionMatrix(new Vector4(normal.x, normal.y, normal.z, d));
        // The product mirrors a world point first and then applies the viewer's own view.
        reflection.ViewMatrix = camera.ViewMatrix * mirrored;
        reflection.ResetProjectionMatrix();
        // Needs the view matrix set above, since the plane is expressed in that space.
        var clipPlane = CameraSpacePlane(reflection, position, normal, 1);
        // Starts from the viewer's projection and tilts the near plane onto the mirror plane, so
        // that what lies behind the surface does not show in the reflection.
        reflection.ProjectionMatrix = camera.CalculateObliqueMatrix(clipPlane);
        reflection.CullingMask = m_ReflectLayers & ~(1 << SkippedLayer);
        reflection.TargetTexture = m_ReflectionTexture;

        var inverted = Graphics.InvertCulling;
        // Mirroring reverses the winding of triangles, so front faces would be culled as back
        // faces. The flag is toggled, not set, so it also comes out right when it was already
        // inverted.
        Graphics.InvertCulling = !inverted;
        var eye = camera.Transform.position;
        reflection.Transform.position = mirrored.MultiplyPoint(eye);
        var euler = camera.Transform.eulerAngles;
        reflection.Transform.eulerAngles = new Vector3(0, euler.y, euler.z);
        try
        {
            reflection.Render();
        }
        finally
        {
            // Runs even when rendering throws; otherwise everything drawn later would be culled
            // the wrong way round.
            reflection.Transform.position = eye;
            Graphics.InvertCulling = inverted;
        }

        foreach (var material in renderer.SharedMaterials)
        {
            if (material.IsAlive() && material.HasProperty(RefId))
            {
                material.SetTexture(RefId, m_ReflectionTexture);
            }
        }
    }

    private Camera CreateMirrorObjects(Camera camera)
    {
        if (!m_ReflectionTexture.IsAlive() || m_OldReflectionTextureSize != m_TextureSize)
        {
            m_ReflectionTexture?.DestroyNow();
            var side = System.Math.Max(m_TextureSize, 1);
            m_ReflectionTexture = new RenderTexture(new RenderTextureDescriptor(side, side, DepthFormat: TextureFormat.Depth16))
            {
                Name = "__MirrorReflection" + InstanceId,
                HideFlags = HideFlags.DontSave,
            };
            m_OldReflectionTextureSize = m_TextureSize;
        }

        // A reflection camera that was destroyed from elsewhere is not reused; a new one takes its
        // entry below.
        if (m_ReflectionCameras.TryGetValue(camera, out var known) && known.IsAlive())
        {
            return known;
        }

        // Swept only here, because this is where the dictionary grows.
        ForgetGoneViewers();
        var node = new SceneNode($"Mirror Refl Camera id{InstanceId} for {camera.InstanceId}")
        {
            HideFlags = HideFlags.HideAndDontSave,
        };
        var reflection = node.AddComponent<Camera>();
        node.AddComponent<Skybox>();
        // Disabled, so that it draws through the explicit Render call in Reflect.
        reflection.Enabled = false;
        node.Transform.position = Transform.position;
        node.Transform.rotation = Transform.rotation;
        m_ReflectionCameras[camera] = reflection;
        return reflection;
    }

    /// <summary>Removes the reflection cameras of cameras that no longer exist, so that they do not pile up.</summary>
    private void ForgetGoneViewers()
    {
        // The keys are collected first and removed after the loop, so the dictionary does not
        // change while it is enumerated.
        foreach (var (viewer, reflection) in m_ReflectionCameras)
        {
            if (!viewer.IsAlive())
            {
                _goneViewers.Add(viewer);
                reflection.IfAlive()?.Node.DestroyNow();
            }
        }

        foreach (var viewer in _goneViewers)
        {
            m_ReflectionCameras.Remove(viewer);
        }

        // Emptied for reuse, and so that the list does not keep dead cameras referenced.
        _goneViewers.Clear();
    }

    /// <summary>
    /// Copied for each reflection, so changes to the viewer's settings are picked up.
    /// </summary>
    private static void UpdateCameraModes(Camera source, Camera destination)
    {
        (destination.Clear, destination.BackgroundColor) = (source.Clear, source.BackgroundColor);
        if (source.Clear == CameraClear.Skybox && destination.Node.GetComponent<Skybox>() is { } sky)
        {
            var material = source.Node.GetComponent<Skybox>()?.Material;
            // A viewer without a sky material of its own switches the component off, so that no
            // earlier material lingers.
            sky.Enabled = material is not null;
            sky.Material = material;
        }

        (destination.FarClip, destination.NearClip) = (source.FarClip, source.NearClip);
        (destination.Orthographic, destination.FieldOfView, destination.Aspect) = (source.Orthographic, source.FieldOfView,
            source.Aspect);
        destination.OrthographicSize = source.OrthographicSize;
    }

    /// <summary>
    /// The plane through <paramref name="position"/> with <paramref name="normal"/>, in the camera's view space.
    /// </summary>
    private Vector4 CameraSpacePlane(Camera camera, Vector3 position, Vector3 normal, float side)
    {
        var offsetPosition = position + normal * m_ClipPlaneOffset;
        var view = camera.ViewMatrix;
        var point = view.MultiplyPoint(offsetPosition);
        var direction = Normalised(view.MultiplyVector(normal)) * side;
        // The last term makes the plane pass through the point: for the point (0, 0, −3) and
        // direction (0, 0, −1) it is −3, and 3 − 3 = 0.
        return new Vector4(direction.x, direction.y, direction.z, -Vector3.Dot(point, direction));
    }

    /// <summary>
    /// Yields zero for a vector too short to have a direction, as when the camera sits at the
    /// mirror's position.
    /// </summary>
    private static Vector3 Normalised(Vector3 value) =>
        value.Magnitude > MinimumNormalLength ? value / value.Magnitude : Vector3.Zero;
}

using Tarnel.Rendering;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Publishes to shaders, every frame, a perspective view of its camera seen from a point moved forward along the camera's
/// axis, with its own field of view.
/// </summary>
public sealed class CustomUIProjection : SceneBehaviour
{
    private const float MinFieldOfView = 1;
    private const float MaxFieldOfView = 179;

    private static readonly PropertyId MatrixVP = PropertyId.Of("_CustomUIMatrixVP");
    private static readonly PropertyId MatrixP = PropertyId.Of("_CustomUIMatrixP");

    [Authored]
    private float m_MoveForwards = 92;

    [Authored]
    private float m_FieldOfView = 60;

    [Authored]
    private bool m_RenderToTexture;

    private Camera? _cam;

    /// <summary>How far ahead of the camera the eye of the projection stands.</summary>
    public float MoveForwards { get => m_MoveForwards; set => m_MoveForwards = value; }

    /// <summary>Vertical, in degrees, kept within 1 to 179; one that is not finite counts as 0, and so as 1.</summary>
    public float FieldOfView
    {
        get => m_FieldOfView;
        set => m_FieldOfView = Kept(value);
    }

    public bool RenderToTexture { get => m_RenderToTexture; set => m_RenderToTexture = value; }

    protected override void OnCreated() => _cam = Node.GetComponent<Camera>();

    private static float Kept(float fieldOfView) =>
        Math.Clamp(Scalar.FiniteOrZero(fieldOfView), MinFieldOfView, MaxFieldOfView);

    protected override void OnFrame()
    {
        if (_cam.IfAlive() is not { } camera)
            return;

        var eye = Transform.position + Transform.Forward * m_MoveForwards;
        var view = Matrix4x4.TRS(eye, Transform.rotation, Vector3.One).Inverse;
        view.SetRow(2, -view.GetRow(2));
        // One stored in a scene has not passed the setter: out of its range it gives no projection.
        var lens = Matrix4x4.Perspective(Kept(m_FieldOfView), camera.Aspect, camera.NearClip, camera.FarClip);
        var projection = EngineGraphics.GetGPUProjectionMatrix(lens, m_RenderToTexture && GraphicsInfo.UVStartsAtTop);
        Shader.Globals.SetMatrix(MatrixVP, projection * view);
        Shader.Globals.SetMatrix(MatrixP, projection);
    }
}

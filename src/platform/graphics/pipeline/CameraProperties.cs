/*
 * Gathers a camera's matrices and lens numbers into one value that shaders read as a uniform block
 * or as single globals. The camera overload of For hands matrices and pixel size to the matrix
 * overload, then fills in the lens vectors which that one leaves out. The result is sent through
 * Record, in a command list, or Apply, at once; both take a buffer such as CreateBuffer makes.
 */
namespace Lumwick.Platform;

/// <summary>What shaders know about the camera, laid out as the uniform block "CameraProperties".</summary>
public struct CameraProperties
{
    public Vector4 Position;
    public Vector4 ScreenParams;
    public Vector4 ZBufferParams;
    public Vector4 ProjectionParams;
    public Vector4 OrthoParams;
    public Vector4 RebuildParams;
    public Matrix4x4 CameraProjection;
    public Matrix4x4 InverseCameraProjection;
    public Matrix4x4 View;
    public Matrix4x4 InverseView;
    public Matrix4x4 Projection;
    public Matrix4x4 InverseProjection;
    public Matrix4x4 ViewProjection;
    public Matrix4x4 InverseViewProjection;
    /// <summary>
    /// Both For methods put the current ViewProjection here and in SteadyViewProjection. A caller
    /// with motion or jitter must replace each matrix together with its inverse, as neither follows
    /// the other.
    /// </summary>
    public Matrix4x4 PreviousViewProjection;
    public Matrix4x4 InversePreviousViewProjection;
    public Matrix4x4 SteadyViewProjection;
    public Matrix4x4 InverseSteadyViewProjection;

    /// <summary>
    /// The names do not mention their fields, so each list must keep the order in which the fields
    /// are declared; a field moved without its name would reach shaders under another name.
    /// </summary>
    private static readonly UniformBlock<CameraProperties> Block = new(
        "CameraProperties",
        vectors:
        [
            "_WorldSpaceCameraPos", "_ScreenParams", "_ZBufferParams", "_ProjectionParams",
            "engine_OrthoParams", "_RebuildParams",
        ],
        matrices:
        [
            "_CameraProjection", "_CameraInvProjection", "engine_MatrixV", "engine_MatrixInvV",
            "_ProjectionState", "engine_MatrixInvP", "engine_MatrixVP", "engine_MatrixInvVP",
            "engine_PreviousMatrixVP", "engine_PreviousMatrixInvVP", "engine_NoJitterMatrixVP", "engine_NoJitterMatrixInvVP",
        ]);

    internal static string BlockName => Block.Name;

    internal static BlockMember[] Layout => Block.Layout;

    public static GraphicsBuffer CreateBuffer() => UniformBlock<CameraProperties>.CreateBuffer();

    /// <summary>The properties of a camera that neither moves nor jitters.</summary>
    public static CameraProperties For(Camera camera)
    {
        var (near, far, aspect) = (camera.NearClip, camera.FarClip, camera.Aspect);
        // With near 0.5 and far 100 the ratio is 200 and perFar 0.01, so ZBufferParams becomes
        // (-199, 200, -1.99, 2).
        var (depthRatio, perFar) = (far * Reciprocal(near), Reciprocal(far));
        // Half the view's height, for a perspective camera at distance 1: 90 degrees gives 1. With
        // aspect 2 RebuildParams is then (4, 2, -2, -1), a scale and offset that take 0..1 across
        // the screen to -2..2.
        var halfHeight = camera.Orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * Scalar.DegToRad / 2);
        return For(camera.ViewMatrix, camera.ProjectionMatrix, camera.PixelRect.size) with
        {
            ZBufferParams = new Vector4(1 - depthRatio, depthRatio, (1 - depthRatio) * perFar, depthRatio * perFar),
            ProjectionParams = new Vector4(1, near, far),
            OrthoParams = new Vector4(camera.OrthographicSize * aspect, camera.OrthographicSize, 0, camera.Orthographic ? 1 : 0),
            RebuildParams = new Vector4(2 * aspect, 2, -aspect, -1) * halfHeight,
        };

        // A plane distance of about zero yields 0 instead of an infinite reciprocal.
        static float Reciprocal(float value) => Scalar.Approximately(value, 0) ? 0 : 1 / value;
    }

    /// <summary>The properties that follow from two matrices and a size in pixels; the lens parameters stay zero.</summary>
    public static CameraProperties For(in Matrix4x4 view, in Matrix4x4 projection, Vector2 size)
    {
        // The view stands on the right because it is applied to a point first; the last column of
        // its inverse is the camera's world position.
        var viewProjection = projection * view;
        var (inverseView, inverseProjection, inverseViewProjection) = (view.Inverse, projection.Inverse, viewProjection.Inverse);
        return new CameraProperties
        {
            Position = inverseView.GetColumn(3),
            ScreenParams = new Vector4(size.x, size.y, 1 + 1 / size.x, 1 + 1 / size.y),
            ProjectionParams = new Vector4(1, 0),
            CameraProjection = projection,
            InverseCameraProjection = inverseProjection,
            View = view,
            InverseView = inverseView,
            Projection = projection,
            InverseProjection = inverseProjection,
            ViewProjection = viewProjection,
            InverseViewProjection = inverseViewProjection,
            PreviousViewProjection = viewProjection,
            InversePreviousViewProjection = inverseViewProjection,
            SteadyViewProjection = viewProjection,
            InverseSteadyViewProjection = inverseViewProjection,
        };
    }

    /// <summary>Records the values as single globals and as the block, which the buffer is to hold.</summary>
    public readonly void Record(CommandList commands, GraphicsBuffer buffer) => Block.Record(commands, buffer, this);

    /// <summary>Sets the values at once, as single globals and as the block that the buffer then holds.</summary>
    internal readonly void Apply(GraphicsBuffer buffer) => Block.Apply(buffer, this);
}

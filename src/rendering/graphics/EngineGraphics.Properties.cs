/*
 * Works out the values that shaders read about the current camera, the time and the environment,
 * and records them into the command stream. SetupCameraProperties makes a camera current, applies
 * its jitter, lets PropertiesOf gather its matrices and parameters, and records them unless the
 * context has just supplied the same values. CleanCameraProperties takes the custom projection off
 * that camera again, so it belongs after the camera's drawing and before another becomes current.
 * SetupGlobalProperties does the same recording for values that depend on no camera. The static
 * conversions are pure calculations that depend on their arguments and, in some cases, on the
 * device's depth and texture conventions.
 */
using System.Runtime.InteropServices;

namespace Tarnel.Rendering;

/// <summary>The camera and global shader properties, and the conversions of depth, projections and atlas tiles.</summary>
public sealed partial class EngineGraphics
{
    /// <summary>The keyword that a camera which renders in high dynamic range enables.</summary>
    public const string HDR = "HDR";

    private const string NoCurrentCamera = "setup camera properties is failed. current camera is null.";
    /// <summary>
    /// Pi / 180, halved, since the tangent in GetRebuildParams needs half the view angle: 90
    /// degrees becomes about 0.785 radians.
    /// </summary>
    private const float DegreesToHalfRadians = 0.017453292f * 0.5f;

    /// <summary>
    /// With null, or with the camera that is already current, the current camera is kept and its
    /// properties are recorded afresh. That is how a change of render target or of the camera's
    /// settings reaches the shaders.
    /// </summary>
    public void SetupCameraProperties(ISulvekCamera? camera)
    {
        RenderContext? setUpBy = null;
        // The comparison with the current camera also keeps the jitter from being added twice when
        // the same camera is set up again.
        if (camera is EngineCamera engineCamera && engineCamera.IsAlive() && engineCamera != m_CurrentCamera.IfAlive())
        {
            m_CurrentCamera = engineCamera;
            m_CurrentCameraType = engineCamera.Camera.CameraType;
            // Must come before SetupCamera and PropertiesOf, since both read the camera and should
            // find the jittered projection.
            engineCamera.SetupProjectionMatrix();
            if (m_Context is { } context)
            {
                // Commands recorded so far belong to the previous state, so they are submitted
                // before the context changes the camera.
                SubmitCommand();
                context.SetupCamera(engineCamera.Camera);
                // Setting up the camera can change the bound targets, so what was remembered about
                // them no longer holds.
                ForgetBoundTargets();
                setUpBy = context;
            }
        }

        if (m_CurrentCamera.IfAlive() is not { } current)
        {
            EngineLog.Error(NoCurrentCamera);
            return;
        }

        // Right after the engine set the camera up nothing has run, so where it gave shaders these very values, recording them
        // again would only copy them once more.
        var properties = PropertiesOf(current, m_ColorTargets[0] != BuiltinRenderTexture.CameraTarget);
        // Skipping needs both a context that set up the camera in this very call and equal values.
        // In every other case the block is recorded.
        if (setUpBy is null || !SameValues(properties, setUpBy.CameraProperties))
        {
            properties.Record(Command, _cameraBuffer!);
        }

        // The keyword is only turned on here; a camera without HDR leaves it as it stands.
        if (current.HDR)
        {
            SetShaderKeyword(HDR, true);
        }
    }

    public void CleanCameraProperties()
    {
        // Acts on the current camera alone. If another camera were made current first, the earlier
        // one would keep its jittered projection and have the next offset added on top.
        if (m_CurrentCamera.IfAlive() is { } camera)
        {
            camera.ResetProjectionMatrix();
        }
    }

    public void SetupGlobalProperties()
    {
        var (t, delta, smooth) = (Time.Now, Time.Delta, Time.SmoothDelta);
        var intensity = RenderSettings.ReflectionIntensity;
        var probe = RenderSettings.AmbientProbe;
        // Coefficient 0 of each of the probe's three channels gives the colour, scaled by the
        // reflection intensity; the intensity itself travels in alpha.
        var environment = new Color(probe[0, 0] * intensity, probe[1, 0] * intensity, probe[2, 0] * intensity, intensity);
        var reflection = RenderSettings.DefaultReflection;
        var properties = new GlobalProperties
        {
            Time = new Vector4(t * 0.05f, t, 2 * t, 3 * t),
            SinTime = new Vector4(MathF.Sin(t / 8), MathF.Sin(t / 4), MathF.Sin(t / 2), MathF.Sin(t)),
            CosTime = new Vector4(MathF.Cos(t / 8), MathF.Cos(t / 4), MathF.Cos(t / 2), MathF.Cos(t)),
            DeltaTime = new Vector4(delta, 1 / delta, smooth, 1 / smooth),
            SubtractiveShadowColor = FromGamma(RenderSettings.SubtractiveShadowColor),
            EnvironmentColor = FromLinear(environment),
            EnvironmentCubeMapHdr = DecodeValuesOf(reflection),
            FogColor = FromGamma(RenderSettings.FogColor),
            FogParams = RenderSettings.FogParams,
        };
        properties.Record(Command, _globalBuffer!);
        // A texture cannot be part of a constant block, so the cube map is set by itself.
        Command.SetGlobalTexture(Constants.EnvironmentCubeMap, reflection);
    }

    /// <summary>
    /// Made for shaders that turn a depth d into 1 / (x * d + y) as a fraction of the far plane,
    /// and 1 / (z * d + w) as a distance. Near 1 and far 100 with reversed depth give (99, 1, 0.99,
    /// 0.01): d = 1 yields distance 1 and d = 0 yields 100. Without reversal the result is (-99,
    /// 100, -0.99, 1), and the two ends change places.
    /// </summary>
    public static Vector4 GetZBufferParams(float nearClipPlane, float farClipPlane)
    {
        var ratio = farClipPlane * Reciprocal(nearClipPlane);
        var perFar = Reciprocal(farClipPlane);
        return GraphicsInfo.ReversedZBuffer
            ? new Vector4(ratio - 1, 1, (ratio - 1) * perFar, perFar)
            : new Vector4(1 - ratio, ratio, (1 - ratio) * perFar, ratio * perFar);
    }

    /// <summary>
    /// A negative x means that the picture is flipped. PropertiesOf takes its flip from this sign,
    /// so the matrices and the value given to shaders cannot disagree.
    /// </summary>
    public static Vector4 GetProjectionParams(float nearClipPlane, float farClipPlane, bool renderToTexture) =>
        new(GraphicsInfo.UVStartsAtTop && renderToTexture ? -1 : 1, nearClipPlane, farClipPlane, 0);

    /// <summary>
    /// Half the width and half the height of the view, with w as the switch: size 5 and aspect 2
    /// give (10, 5, 0, 1). A perspective camera gets its size filled in too, so w must be looked at
    /// first.
    /// </summary>
    public static Vector4 GetOrthoParams(bool orthographic, float orthographicSize, float aspect) =>
        new(orthographicSize * aspect, orthographicSize, 0, orthographic ? 1 : 0);

    /// <summary>
    /// Laid out so that uv * xy + zw runs from minus half to plus half of the view. A 90 degree
    /// field of view with aspect 2 gives (4, 2, -2, -1), so uv (0.5, 0.5) lands on 0. In
    /// perspective these are sizes at distance 1 and must be multiplied by the depth; in
    /// orthographic they hold at every depth.
    /// </summary>
    public static Vector4 GetRebuildParams(bool orthographic, float orthographicSize, float fieldOfView, float aspect)
    {
        var half = orthographic ? orthographicSize : MathF.Tan(fieldOfView * DegreesToHalfRadians);
        return new Vector4(2 * half * aspect, 2 * half, -half * aspect, -half);
    }

    /// <summary>
    /// A projection of the usual right-handed form in the device's form: flipped for top-down textures, depth reversed.
    /// </summary>
    public static Matrix4x4 GetGPUProjectionMatrix(Matrix4x4 glProjection, bool uvStartTop)
    {
        var result = glProjection;
        if (uvStartTop)
        {
            // The whole row, so that every point's height on the target changes sign and the picture is its mirror: the
            // camera's jitter and an off-centre window sit in m12 and m13, and with m11 alone they would move the other way.
            (result.m10, result.m11, result.m12, result.m13) = (-result.m10, -result.m11, -result.m12, -result.m13);
        }

        // Without reversed depth the z row is returned as it came, with depth from -w to w.
        if (!GraphicsInfo.ReversedZBuffer)
        {
            return result;
        }

        (result.m20, result.m21) = (result.m20 * -0.5f, result.m21 * -0.5f);
        // Reversal replaces z by (w - z) / 2, so the half of w must be added where the last row
        // keeps it: in m23 for orthographic (w = 1), in m22 for perspective (w = -z). With near 1
        // and far 3, perspective m22 = -2 and m23 = -3 become 0.5 and 1.5, so depth is 1 at the
        // near plane and 0 at the far plane.
        if (glProjection.IsOtrhographic())
        {
            (result.m22, result.m23) = (result.m22 * -0.5f, result.m23 * -0.5f + 0.5f);
        }
        else
        {
            (result.m22, result.m23) = (result.m22 * -0.5f - 0.5f, result.m23 * -0.5f);
        }

        return result;
    }

    /// <summary>The view matrix of one face of a cube map seen from a position; the identity for any other face value.</summary>
    public static Matrix4x4 GetCubemapViewMatrix(Tarnel.Math.CubemapFace face, Vector3 position)
    {
        var p = position;
        // Each face looks along negative view z, and the last column moves the position to the
        // origin. For PositiveX from (1, 2, 3), the point (4, 2, 3) becomes (0, 0, -3): straight
        // ahead at distance 3.
        return face switch
        {
            Tarnel.Math.CubemapFace.PositiveX => Columns(new(0, 0, -1, 0), new(0, 1, 0, 0), new(-1, 0, 0, 0),
                new(p.z, -p.y, p.x, 1)),
            Tarnel.Math.CubemapFace.NegativeX => Columns(new(0, 0, 1, 0), new(0, 1, 0, 0), new(1, 0, 0, 0),
                new(-p.z, -p.y, -p.x, 1)),
            Tarnel.Math.CubemapFace.PositiveY => Columns(new(1, 0, 0, 0), new(0, 0, -1, 0), new(0, -1, 0, 0),
                new(-p.x, p.z, p.y, 1)),
            Tarnel.Math.CubemapFace.NegativeY => Columns(new(1, 0, 0, 0), new(0, 0, 1, 0), new(0, 1, 0, 0),
                new(-p.x, -p.z, -p.y, 1)),
            Tarnel.Math.CubemapFace.PositiveZ => Columns(new(1, 0, 0, 0), new(0, 1, 0, 0), new(0, 0, -1, 0),
                new(-p.x, -p.y, p.z, 1)),
            Tarnel.Math.CubemapFace.NegativeZ => Columns(new(-1, 0, 0, 0), new(0, 1, 0, 0), new(0, 0, 1, 0),
                new(p.x, -p.y, -p.z, 1)),
            _ => Matrix4x4.Identity,
        };
    }

    /// <summary>
    /// Remaps a view-projection matrix into one tile of an atlas: x and y land in the tile in the unit range, depth in [0, 1].
    /// </summary>
    public static Matrix4x4 ConvertVPToAtlasVP(Matrix4x4 vp, Vector2 offset, Vector2 rcpAtlasCount)
    {
        var (row0, row1, row2, row3) = (vp.GetRow(0), vp.GetRow(1), vp.GetRow(2), vp.GetRow(3));
        // After the divide by w this is rcpAtlasCount * (offset + (x + 1) / 2), with the offset
        // counted in tiles. For four tiles across and offset 2, x = -1 lands at 0.5 and x = 1 at
        // 0.75. Row 3 must stay unchanged, since the divide relies on it.
        vp.SetRow(0, rcpAtlasCount.x * (offset.x * row3 + (row0 + row3) * 0.5f));
        vp.SetRow(1, rcpAtlasCount.y * (offset.y * row3 + (row1 + row3) * 0.5f));
        // Expects depth from -w to w. A matrix whose depth GetGPUProjectionMatrix has already
        // reversed would end up in [0.5, 1] instead of [0, 1].
        vp.SetRow(2, (row2 + row3) * 0.5f);
        return vp;
    }

    private static CameraProperties PropertiesOf(EngineCamera camera, bool renderToTexture)
    {
        var pixels = camera.Camera.PixelRect;
        var scale = camera.RenderScale;
        var (near, far, aspect) = (camera.NearClipPlane, camera.FarClipPlane, camera.Aspect);
        var (orthographic, size) = (camera.Orthographic, camera.OrthographicSize);
        // The size really rendered, not the camera's rectangle: 1920 pixels at a scale of 0.5 give
        // 960, and ScreenParams follows that.
        var (width, height) = (pixels.width * scale, pixels.height * scale);
        var projectionParams = GetProjectionParams(near, far, renderToTexture);
        var flip = projectionParams.x < 0;

        var projection = camera.ProjectionMatrix;
        // The rotation applies only when drawing straight to the camera target. It goes in before
        // the device conversion, so both the camera projection and the matrices derived from it
        // carry it.
        if (GraphicsInfo.GraphicsType == GraphicsApi.Vulkan && !renderToTexture)
        {
            projection = GraphicsInfo.VulkanRotate * projection;
        }

        var view = camera.ViewMatrix;
        var device = GetGPUProjectionMatrix(projection, flip);
        var viewProjection = device * view;
        // Last frame's matrices get this frame's flip, so that old and new positions can be
        // compared on the same target.
        var previous = GetGPUProjectionMatrix(camera.PreviousProjectionMatrix, flip) * camera.PreviousViewMatrix;
        // This frame's view with the projection without jitter, for positions that must not shift
        // from frame to frame.
        var steady = GetGPUProjectionMatrix(camera.RawProjectionMatrix, flip) * view;
        var position = camera.Position;
        return new CameraProperties
        {
            Position = new Vector4(position.x, position.y, position.z, 1),
            ScreenParams = new Vector4(width, height, 1 + 1 / width, 1 + 1 / height),
            ZBufferParams = GetZBufferParams(near, far),
            ProjectionParams = projectionParams,
            OrthoParams = GetOrthoParams(orthographic, size, aspect),
            RebuildParams = GetRebuildParams(orthographic, size, camera.FieldOfView, aspect),
            CameraProjection = projection,
            InverseCameraProjection = projection.Inverse,
            View = view,
            InverseView = view.Inverse,
            Projection = device,
            InverseProjection = device.Inverse,
            ViewProjection = viewProjection,
            InverseViewProjection = viewProjection.Inverse,
            PreviousViewProjection = previous,
            InversePreviousViewProjection = previous.Inverse,
            SteadyViewProjection = steady,
            InverseSteadyViewProjection = steady.Inverse,
        };
    }

    /// <summary>Equal number for number: a zero and a negative zero, as inverse matrices give, count as the same.</summary>
    private static bool SameValues(in CameraProperties one, in CameraProperties other) =>
        MemoryMarshal.Cast<CameraProperties, float>(new ReadOnlySpan<CameraProperties>(in one))
            .SequenceEqual(MemoryMarshal.Cast<CameraProperties, float>(new ReadOnlySpan<CameraProperties>(in other)));

    /// <summary>
    /// Gives 0 instead of infinity for a value near zero, so GetZBufferParams stays finite for a
    /// near plane at 0.
    /// </summary>
    private static float Reciprocal(float value) => Scalar.Approximately(value, 0) ? 0 : 1 / value;

    /// <summary>
    /// Takes columns, not rows: the fourth argument is the translation.
    /// </summary>
    private static Matrix4x4 Columns(Vector4 c0, Vector4 c1, Vector4 c2, Vector4 c3) => new(c0, c1, c2, c3);

    /// <summary>
    /// For colours picked as they are shown: decoded when rendering in linear space, passed through
    /// otherwise.
    /// </summary>
    private static Color FromGamma(Color color) => Graphics.ColorSpace == ColorSpace.Linear ? color.Linear : color;

    /// <summary>
    /// The opposite case, for colours computed in linear light: these are encoded only when
    /// rendering is not in linear space.
    /// </summary>
    private static Color FromLinear(Color color) => Graphics.ColorSpace == ColorSpace.Linear ? color : color.Gamma;

    /// <summary>Cube maps here hold colour as it is shown, so decoding is a scale of 1.</summary>
    private static Vector4 DecodeValuesOf(Texture? reflection) => reflection is null ? Vector4.Zero : new Vector4(1, 1, 0, 0);

    /// <summary>The property ids of the camera and global properties.</summary>
    public static class Constants
    {
        /// <summary>
        /// Ids are looked up by the string, so a changed string must be changed in the shaders that
        /// declare the name as well.
        /// </summary>
        public static readonly int CameraPropertiesId = PropertyId.Of("CameraProperties");
        public static readonly int WorldSpaceCameraPos = PropertyId.Of("_WorldSpaceCameraPos");
        public static readonly int ScreenParams = PropertyId.Of("_ScreenParams");
        public static readonly int ZBufferParams = PropertyId.Of("_ZBufferParams");
        public static readonly int ProjectionParams = PropertyId.Of("_ProjectionParams");
        public static readonly int OrthoParams = PropertyId.Of("engine_OrthoParams");
        public static readonly int RebuildParams = PropertyId.Of("_RebuildParams");
        public static readonly int CameraProjection = PropertyId.Of("_CameraProjection");
        public static readonly int CameraInvProjection = PropertyId.Of("_CameraInvProjection");
        public static readonly int ViewMatrix = PropertyId.Of("engine_MatrixV");
        public static readonly int ProjectionMatrix = PropertyId.Of("_ProjectionState");
        public static readonly int ViewProjectionMatrix = PropertyId.Of("engine_MatrixVP");
        public static readonly int InvViewMatrix = PropertyId.Of("engine_MatrixInvV");
        public static readonly int InvProjectionMatrix = PropertyId.Of("engine_MatrixInvP");
        public static readonly int InvViewProjectionMatrix = PropertyId.Of("engine_MatrixInvVP");
        public static readonly int PreviousViewProjectionMatrix = PropertyId.Of("engine_PreviousMatrixVP");
        public static readonly int PreviousInvViewProjectionMatrix = PropertyId.Of("engine_PreviousMatrixInvVP");
        public static readonly int NoJitterViewProjectionMatrix = PropertyId.Of("engine_NoJitterMatrixVP");
        public static readonly int NoJitterInvViewProjectionMatrix = PropertyId.Of("engine_NoJitterMatrixInvVP");
        public static readonly int GlobalPropertiesId = PropertyId.Of("GlobalProperties");
        public static readonly int Time = PropertyId.Of("_Time");
        public static readonly int SinTime = PropertyId.Of("_SinTime");
        public static readonly int CosTime = PropertyId.Of("_CosTime");
        public static readonly int DeltaTime = PropertyId.Of("engine_DeltaTime");
        public static readonly int SubtractiveShadowColor = PropertyId.Of("_SubtractiveShadowColor");
        public static readonly int EnvironmentColor = PropertyId.Of("_EnvironmentColor");
        public static readonly int EnvironmentCubeMapHDR = PropertyId.Of("_EnvironmentCubeMapHDR");
        public static readonly int FogColor = PropertyId.Of("engine_FogColor");
        public static readonly int FogParams = PropertyId.Of("engine_FogParams");
        public static readonly int EnvironmentCubeMap = PropertyId.Of("_EnvironmentCubeMap");
    }
}

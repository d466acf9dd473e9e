/*
 * Checks the camera and global values that shaders work with, both on the GPU and as results of
 * plain functions. One test draws a mesh whose shader compares two uniform blocks with loose
 * globals of the same content and answers with a colour. The others call EngineGraphics directly
 * and compare its vectors and matrices with values worked out by hand. The depth direction is not
 * an argument of those functions but shared device state, so a test that needs it reversed calls
 * GraphicsInfo.Describe first.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class ShaderPropertiesTests : Scene
{
    /// <summary>
    /// The array sizes follow from the contents: 6 vectors and 12 matrices of 4 columns make 6 + 48
    /// = 54 entries for the camera, and 9 vectors make the global block. In std140 a vec4 array has
    /// no padding between entries, so c[i] and g[i] can be indexed in steps of one. A value added
    /// to a block shifts the indices of those after it in the comparing shader.
    /// </summary>
    private const string Block = """
        layout(std140) uniform CameraProperties { vec4 c[54]; };
        layout(std140) uniform GlobalProperties { vec4 g[9]; };
        uniform vec4 _WorldSpaceCameraPos; uniform vec4 _ScreenParams; uniform vec4 _ZBufferParams;
        uniform vec4 _ProjectionParams; uniform vec4 engine_OrthoParams; uniform vec4 _RebuildParams;
        uniform mat4 _CameraProjection; uniform mat4 _CameraInvProjection; uniform mat4 engine_MatrixV; uniform mat4 engine_MatrixInvV;
        uniform mat4 _ProjectionState; uniform mat4 engine_MatrixInvP; uniform mat4 engine_MatrixVP; uniform mat4 engine_MatrixInvVP;
        uniform mat4 engine_PreviousMatrixVP; uniform mat4 engine_PreviousMatrixInvVP; uniform mat4 engine_NoJitterMatrixVP;
        uniform mat4 engine_NoJitterMatrixInvVP;
        uniform vec4 _Time; uniform vec4 _SinTime; uniform vec4 _CosTime; uniform vec4 engine_DeltaTime;
        uniform vec4 _SubtractiveShadowColor; uniform vec4 _EnvironmentColor; uniform vec4 _EnvironmentCubeMapHDR;
        uniform vec4 engine_FogColor; uniform vec4 engine_FogParams;
        """;

    /// <summary>Green where every value of both blocks equals its loose global; red where one differs.</summary>
    private static Material Comparing() => new(Shader.Parse($$"""
        #shader Test/Blocks Against Globals
        #cull Off
        #zwrite Off
        #ztest Always
        {{Block}}
        #vertex
        layout(location = 0) in vec4 inPosition;
        void main() { gl_Position = vec4(inPosition.xy, 0.0, 1.0); }
        #fragment
        layout(location = 0) out vec4 outColor;
        float off(vec4 a, vec4 b) { vec4 d = abs(a - b); return max(max(d.x, d.y), max(d.z, d.w)) / (1.0 + length(b)); }
        float off(int i, mat4 m) { return max(max(off(c[i], m[0]), off(c[i + 1], m[1])), max(off(c[i + 2], m[2]), off(c[i + 3], m[3]))); }
        void main()
        {
            float worst = max(max(off(c[0], _WorldSpaceCameraPos), off(c[1], _ScreenParams)), max(off(c[2], _ZBufferParams), off(c[3], _ProjectionParams)));
            worst = max(worst, max(off(c[4], engine_OrthoParams), off(c[5], _RebuildParams)));
            worst = max(worst, max(off(6, _CameraProjection), off(10, _CameraInvProjection)));
            worst = max(worst, max(off(14, engine_MatrixV), off(18, engine_MatrixInvV)));
            worst = max(worst, max(off(22, _ProjectionState), off(26, engine_MatrixInvP)));
            worst = max(worst, max(off(30, engine_MatrixVP), off(34, engine_MatrixInvVP)));
            worst = max(worst, max(off(38, engine_PreviousMatrixVP), off(42, engine_PreviousMatrixInvVP)));
            worst = max(worst, max(off(46, engine_NoJitterMatrixVP), off(50, engine_NoJitterMatrixInvVP)));
            worst = max(worst, max(max(off(g[0], _Time), off(g[1], _SinTime)), max(off(g[2], _CosTime), off(g[3], engine_DeltaTime))));
            worst = max(worst, max(max(off(g[4], _SubtractiveShadowColor), off(g[5], _EnvironmentColor)), off(g[6], _EnvironmentCubeMapHDR)));
            worst = max(worst, max(off(g[7], engine_FogColor), off(g[8], engine_FogParams)));
            bool alive = c[1].x == 160.0 && c[14] != vec4(0.0) && g[0].y > 0.0;
            outColor = worst < 1e-4 && alive ? vec4(0.0, 1.0, 0.0, 1.0) : vec4(1.0, 0.0, 0.0, 1.0);
        }
        """, "blocks.shader"));

    /// <summary>
    /// The shader takes the largest component difference, divides it by 1 plus the length of the
    /// loose value, and paints green below 1e-4. A value of length 999 may thus be off by just
    /// under 0.1. Two sides full of zeros would agree as well, so it also demands a width of 160 in
    /// c[1].x, a non-zero first view column and a running time.
    /// </summary>
    [Fact]
    public void The_blocks_hold_the_same_values_as_the_loose_globals()
    {
        UsePipeline();
        (RenderSettings.Fog, RenderSettings.AmbientProbe) = (true, SphericalHarmonicsL2.Uniform(new Color(0.2f, 0.3f, 0.4f)));
        // Away from the origin the view matrices contain a translation, which is then compared
        // too.
        Camera.Transform.position = new Vector3(1, 2, -3);
        // Five units straight ahead of the camera. The comparing shader uses the mesh's own xy as
        // clip coordinates, so neither this position nor the camera matrices decide where it is
        // painted.
        var quad = AddCube(Color.White, new Vector3(1, 2, 2));
        quad.SharedMaterial = Comparing();
        // Time has to pass before the picture, because the shader turns red unless g[0].y is above
        // zero.
        Host.Step(3);
        var picture = Capture();
        Save(picture, "blocks-against-globals");
        picture.ShouldShow(Width / 2, Height / 2, Color.Green);
    }

    /// <summary>
    /// With near 0.3 and far 1000 the ratio far / near is about 3333.3. Normal depth expects x = 1
    /// - 3333.3 and y = 3333.3, reversed depth x = 3333.3 - 1 and y = 1, and z and w are x and y
    /// divided by far. A near plane of 0 would divide by zero, so its row expects the finite values
    /// 1, 0, 0.001 and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000f, false, 1f, 0f, 0.001f, 0f)]
    [InlineData(0.3f, 1000f, false, 1 - 1000 / 0.3f, 1000 / 0.3f, (1 - 1000 / 0.3f) / 1000, 1 / 0.3f)]
    [InlineData(0.3f, 1000f, true, 1000 / 0.3f - 1, 1f, (1000 / 0.3f - 1) / 1000, 0.001f)]
    public void Depth_buffer_parameters_follow_the_planes(float near, float far, bool reversed, float x, float y, float z, float w)
    {
        // Copies the current capabilities with only the depth direction changed; this must come
        // before the call that depends on it.
        GraphicsInfo.Describe(Graphics.Capabilities with { ReversedDepth = reversed });
        var actual = EngineGraphics.GetZBufferParams(near, far);
        // The allowed distance grows with the length of the vector, as its components range from
        // thousandths to thousands.
        Assert.Equal(new Vector4(x, y, z, w), actual, (a, b) => Vector4.Distance(a, b) < 1e-3f * (1 + b.Magnitude));
    }

    [Fact]
    public void Lens_parameters_of_an_orthographic_camera()
    {
        // Half the height is the size 5, half the width is 5 * 2 = 10, and the last component is 1
        // for an orthographic lens.
        Assert.Equal(new Vector4(10, 5, 0, 1), EngineGraphics.GetOrthoParams(true, 5, 2));
        // Full extents 20 and 10, followed by the negated half extents. The field of view of 60
        // has no part in these numbers.
        Assert.Equal(new Vector4(20, 10, -10, -5), EngineGraphics.GetRebuildParams(true, 5, 60, 2));
    }

    [Fact]
    public void The_gpu_projection_flips_rows_and_reverses_depth_as_the_device_asks()
    {
        var perspective = Matrix4x4.Perspective(60, 1.5f, 0.3f, 100);
        Assert.Equal(perspective, EngineGraphics.GetGPUProjectionMatrix(perspective, false));
        Assert.Equal(-perspective.m11, EngineGraphics.GetGPUProjectionMatrix(perspective, true).m11);

        GraphicsInfo.Describe(Graphics.Capabilities with { ReversedDepth = true });
        var reversed = EngineGraphics.GetGPUProjectionMatrix(perspective, false);
        // Reversing maps clip depth z to (w - z) / 2, which takes -1 to 1 and 1 to 0. As w is -z
        // in view space, the third row becomes -0.5 * m22 - 0.5 and -0.5 * m23.
        Assert.Equal((-0.5f * perspective.m22 - 0.5f, -0.5f * perspective.m23), (reversed.m22, reversed.m23));

        // Near lands on 1 and far on 0.
        Assert.Equal(1, reversed.MultiplyPoint(new Vector3(0, 0, -0.3f)).z, 3);
        Assert.Equal(0, reversed.MultiplyPoint(new Vector3(0, 0, -100)).z, 3);
    }

    [Fact]
    public void An_atlas_view_projection_lands_in_its_tile()
    {
        var vp = Matrix4x4.Ortho(-1, 1, -1, 1, 0.1f, 10);
        // The offset counts tiles and the size is a fraction of the atlas, so this is the
        // right-hand tile of the lower row, from (0.5, 0) to (1, 0.5).
        var tiled = EngineGraphics.ConvertVPToAtlasVP(vp, new Vector2(1, 0), new Vector2(0.5f, 0.5f));
        // This point is the upper right corner on the near plane, (1, 1, -1) after projection.
        // Moved to the range 0 to 1 it is (1, 1, 0), and in the tile x = (1 + 1) * 0.5 = 1 and y =
        // (1 + 0) * 0.5 = 0.5.
        var corner = tiled.MultiplyPoint(new Vector3(1, 1, -0.1f));
        Assert.Equal((1f, 0.5f, 0f), (corner.x, corner.y, corner.z), (a, b) => System.Math.Abs(a.Item1 - b.Item1) + System.Math.Abs(a.Item2 - b.Item2) + System.Math.Abs(a.Item3 - b.Item3) < 1e-4f);
    }

    [Theory]
    [InlineData(Tarnel.Math.CubemapFace.PositiveX, 1, 0, 0)]
    [InlineData(Tarnel.Math.CubemapFace.NegativeY, 0, -1, 0)]
    [InlineData(Tarnel.Math.CubemapFace.PositiveZ, 0, 0, 1)]
    public void A_cube_face_view_looks_along_its_axis(Tarnel.Math.CubemapFace face, float x, float y, float z)
    {
        var position = new Vector3(2, 3, 4);
        var view = EngineGraphics.GetCubemapViewMatrix(face, position);
        // View space looks along -z, so a point one unit ahead along the face's axis must land on
        // (0, 0, -1). For PositiveX that point is (3, 3, 4); the position away from the origin
        // brings the translation into the check.
        var ahead = view.MultiplyPoint3x4(position + new Vector3(x, y, z));
        Assert.Equal(new Vector3(0, 0, -1), ahead, (a, b) => Vector3.Distance(a, b) < 1e-5f);
    }
}

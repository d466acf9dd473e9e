/*
 * Checks EngineCamera's jitter and projection handling by calling it directly, without drawing,
 * along with a light's bounding sphere and a texture's pixel lookup. Each test gets a fresh host
 * and a camera on a 160 by 90 screen. The jitter tests depend on call order: setting Jitter files
 * a request, EndFrameRendering makes it current, SetupProjectionMatrix writes it into the camera's
 * matrix and ResetProjectionMatrix takes it out again.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class EngineCameraTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the first SceneNode is
    /// made; keep it first.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera = new SceneNode("Camera").AddComponent<Camera>();
    private readonly EngineCamera _component;

    public EngineCameraTests()
    {
        Screen.Resize(160, 90);
        _component = _camera.Node.AddComponent<EngineCamera>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_jitter_sequence_starts_with_the_halton_points()
    {
        // These are Halton points in bases 2 and 3, counted from 1 and moved by -0.5: (1/2, 1/3)
        // becomes (0, -1/6), (1/4, 2/3) becomes (-0.25, 1/6) and (3/4, 1/9) becomes (0.25, -7/18).
        Vector2[] expected = [new(0, -1 / 6f), new(-0.25f, 1 / 6f), new(0.25f, -7 / 18f)];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], EngineCamera.GetJitterPoint(i), (a, b) => Vector2.Distance(a, b) < 1e-6f);
        }
    }

    /// <summary>
    /// A texture whose rows start at the top stores a point's row from the top where one whose rows start at the bottom stores
    /// it from the bottom; the flipped projection must put every point on the same row of memory as the unflipped one does on
    /// a bottom-up texture, so that the two hold the same picture. The camera's jitter sits in m12 and an off-centre window in
    /// m13: flipping m11 alone would move those the other way and shift the picture.
    /// </summary>
    [Fact]
    public void A_projection_flipped_for_a_top_down_texture_puts_every_point_on_the_rows_of_the_unflipped_one_jitter_and_all()
    {
        _component.Jitter = true;
        _component.EndFrameRendering();
        _component.SetupProjectionMatrix();
        var jittered = _camera.ProjectionMatrix;
        Assert.NotEqual(0, jittered.m12);
        // Bottom -1 and top 4 are not symmetric about zero, which gives m13 = -(4 - 1) / 5 = -0.6;
        // a centred window would leave it at 0 and test nothing.
        var offCentre = Matrix4x4.Ortho(-2, 6, -1, 4, 0.3f, 100);
        Assert.NotEqual(0, offCentre.m13);

        const int Rows = 90;
        foreach (var lens in new[] { jittered, offCentre })
        {
            var flipped = EngineGraphics.GetGPUProjectionMatrix(lens, true);
            var plain = EngineGraphics.GetGPUProjectionMatrix(lens, false);
            Assert.Equal((-lens.m12, -lens.m13), (flipped.m12, flipped.m13));
            foreach (var point in new[] { new Vector3(0.4f, 0.7f, -2), new Vector3(-1.5f, -0.2f, -9), new Vector3(3, 2.5f, -40) })
            {
                var (top, bottom) = (flipped.MultiplyPoint(point), plain.MultiplyPoint(point));
                // A plain y of 0.2 lies (1 + 0.2) / 2 * 90 = 54 rows from the bottom; flipped it
                // is -0.2, and (1 + 0.2) / 2 * 90 is again 54, now from the top.
                var rowFromTop = (1 - top.y) / 2 * Rows;
                var rowFromBottom = (1 + bottom.y) / 2 * Rows;
                Assert.Equal(rowFromBottom, rowFromTop, 4);
                Assert.Equal((bottom.x, bottom.z), (top.x, top.z));
            }
        }
    }

    [Fact]
    public void Jitter_asked_for_in_one_frame_shifts_the_next_frame_only()
    {
        _component.Jitter = true;
        // The getter reports the current frame's state, not the pending request, so it still reads
        // false here.
        Assert.False(_component.Jitter);
        _component.EndFrameRendering();
        Assert.True(_component.Jitter);
        // The first EndFrameRendering moves the index from 0 to 1, and the point is halved:
        // (-0.25, 1/6) becomes (-0.125, 1/12).
        Assert.Equal(EngineCamera.GetJitterPoint(1) * 0.5f, _component.JitterOffset);

        var lens = _camera.ProjectionMatrix;
        _component.SetupProjectionMatrix();
        // The offset is divided by the screen width, so m02 moves by -0.125 / 160, about -0.00078.
        Assert.Equal(lens.m02 + _component.JitterOffset.x / 160, _camera.ProjectionMatrix.m02, 6);
        Assert.Equal(lens, _component.RawProjectionMatrix);
        _component.ResetProjectionMatrix();
        Assert.Equal(lens, _camera.ProjectionMatrix);

        // No new request was made since the last frame end, so this one switches jitter off and
        // zeroes the offset.
        _component.EndFrameRendering();
        Assert.False(_component.Jitter);
        Assert.Equal(Vector2.Zero, _component.JitterOffset);
    }

    [Fact]
    public void An_orthographic_camera_jitters_by_its_translation()
    {
        _camera.Orthographic = true;
        _component.Jitter = true;
        _component.EndFrameRendering();
        var lens = _camera.ProjectionMatrix;
        _component.SetupProjectionMatrix();
        var jittered = _camera.ProjectionMatrix;
        // A perspective shift sits in the third column, where the divide by depth cancels the
        // multiplication by z. An orthographic projection has no such divide, so the shift must go
        // into the translation column instead.
        Assert.Equal((lens.m02, lens.m12), (jittered.m02, jittered.m12));
        Assert.NotEqual(lens.m13, jittered.m13);
    }

    [Fact]
    public void The_jitter_index_wraps_after_32_frames()
    {
        // The index advances even while no jitter is asked for. With the call after the loop that
        // makes 33 steps, and 33 modulo 32 is 1, hence point 1 below.
        for (var frame = 0; frame < 32; frame++)
        {
            _component.EndFrameRendering();
        }

        _component.Jitter = true;
        _component.EndFrameRendering();
        Assert.Equal(EngineCamera.GetJitterPoint(1) * 0.5f, _component.JitterOffset);
    }

    [Theory]
    [InlineData(CameraType.Game, false)]
    [InlineData(CameraType.SceneView, true)]
    [InlineData(CameraType.Reflection, true)]
    public void Only_game_cameras_may_draw_straight_into_their_output(CameraType type, bool readable)
    {
        _camera.CameraType = type;
        Assert.Equal(readable, _component.ReadableBuffer);
        // Pre-rendered depth forces a readable buffer even for the game camera, which otherwise
        // reports false.
        _component.PreRenderedDepth = true;
        Assert.True(_component.ReadableBuffer);
    }

    /// <summary>
    /// In the first case the cone's base has radius 10 * tan 45° = 10, so a sphere of radius 10
    /// centred 10 ahead passes through both the rim and the apex.
    /// </summary>
    [Theory]
    [InlineData(LightType.Spot, 10, 90, 10, 10)]
    [InlineData(LightType.Spot, 0, 30, 0, 0)]
    [InlineData(LightType.Point, 4, 30, 0, 4)]
    [InlineData(LightType.Directional, 4, 30, 0, 0)]
    public void A_lights_bounding_sphere_follows_its_shape(LightType type, float range, float angle, float ahead, float radius)
    {
        var light = new SceneNode("Light").AddComponent<Light>();
        (light.Type, light.Range, light.SpotAngle) = (type, range, angle);
        light.Transform.position = new Vector3(1, 2, 3);
        var sphere = new VisibleLight(type, light.Transform.LocalToWorld, range, angle, Color.White, light).GetBoundingSphere();
        // The light is not rotated, so ahead is along +z: the first case expects z = 3 + 10 = 13.
        // A directional light ignores its position and gives a zero sphere.
        var centre = type == LightType.Directional ? Vector3.Zero : new Vector3(1, 2, 3 + ahead);
        Assert.Equal(new Vector4(centre.x, centre.y, centre.z, radius), sphere, (a, b) => Vector4.Distance(a, b) < 1e-4f);
    }

    [Fact]
    public void A_normalised_coordinate_names_the_pixel_under_it()
    {
        var texture = new Texture2D(256, 128);
        Assert.Equal(new Vector2Int(128, 64), texture.GetPixelIndex(new Vector2(0.5f, 0.5f)));
        // The coordinate is scaled by the size without a clamp, so 1 gives 256 and 128, one past
        // the last texel at (255, 127).
        Assert.Equal(new Vector2Int(256, 128), texture.GetPixelIndex(Vector2.One));
    }
}

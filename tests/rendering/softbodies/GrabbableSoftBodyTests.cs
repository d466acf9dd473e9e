/*
 * Drives a soft body with rays and checks how its surface moves, settles and carries its
 * attachments. Body writes a template file, loads it through the asset store and returns the
 * component, which takes grabs only after a first step has set it up. Grab and Pressure record
 * input, the next simulation step turns it into movement, and Surface reads the vertices back for
 * MeanX and FrontZ to reduce to one number. The test class gives a test its own host and temporary
 * folder, so no state passes between tests.
 */
using Lumwick.Platform;
using Lumwick.Testing;
using Tarnel.Rendering.SoftBodies;

namespace Tarnel.Rendering.Tests.SoftBodies;

/// <summary>A unit cube from −0.5 to 0.5 made soft by a stored tetrahedral asset, on a stepped clock.</summary>
public sealed class GrabbableSoftBodyTests : IDisposable
{
    private static readonly Vector3 Ahead = new(0, 0, 1);

    private readonly HeadlessHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("softbody").FullName;
    private readonly AssetFolder _store;

    public GrabbableSoftBodyTests()
    {
        // The cube asset is copied before the store opens the folder, and the templates refer to
        // it by this bare file name.
        File.Copy(Path.Combine(Repository.Root, "tests", "geometry", "content", "cube.asset.json"), Path.Combine(_folder, "cube.asset.json"));
        _store = new AssetFolder(_folder);
    }

    public void Dispose()
    {
        _store.Dispose();
        _host.Dispose();
        // The folder goes last, after the store that was opened on it has been disposed.
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_body_is_grabbed_by_a_ray_pulled_along_and_eased_back_to_rest()
    {
        var body = Body();
        // No step has run yet, so the body is not set up and the grab must be ignored.
        body.Grab(new Ray(new Vector3(0.1f, 0.1f, -5), Ahead), 1, 20);
        Assert.False(body.IsGrabbing);

        _host.Step();
        body.Grab(new Ray(new Vector3(0.1f, 0.1f, -5), Ahead), 1, 20);
        Assert.True(body.IsGrabbing);
        // Normal (0, 0, -1) with distance -0.5 describes the points where -z - 0.5 = 0, which is
        // the front face at z = -0.5.
        Assert.Equal(new Plane(new Vector3(0, 0, -1), -0.5f), body.GrabblePlane);

        // A move of a thousandth records nothing, yet the grab point goes along.
        body.Grab(new Ray(new Vector3(0.1005f, 0.1f, -5), Ahead), 1, 20);
        Assert.Equal(0.1005f, body.GrabblePosition.x, 1e-5f);
        _host.Step();
        Assert.Equal(0, MeanX(body), 1e-5f);

        // Repeating Grab while holding drags the grab point, here by about 0.3 along x, and the
        // step after it moves the vertices.
        body.Grab(new Ray(new Vector3(0.4f, 0.1f, -5), Ahead), 1, 20);
        _host.Step();
        var pulled = MeanX(body);
        Assert.True(pulled > 0.01f, $"{pulled}");

        body.StopGrab();
        Assert.False(body.IsGrabbing);
        _host.Advance(10);
        Assert.True(MathF.Abs(MeanX(body)) < pulled / 10, $"{MeanX(body)}");
    }

    [Fact]
    public void A_press_dents_the_face_it_meets_and_the_dent_fades()
    {
        var body = Body();
        _host.Step();
        body.Pressure(new Ray(new Vector3(0, 0, -5), Ahead), 2, 0.3f);
        _host.Step();
        var front = FrontZ(body);
        // The front face rests at -0.5, so an average above -0.45 means that it was pushed
        // inwards.
        Assert.True(front > -0.45f, $"{front}");

        _host.Advance(10);
        Assert.Equal(-0.5f, FrontZ(body), 0.01f);
    }

    [Fact]
    public void A_press_on_a_body_away_from_the_origin_keeps_the_grab_on_the_plane_through_the_pressed_point()
    {
        var body = Body();
        body.Transform.position = new Vector3(0, 0, 3);
        _host.Step();
        body.Grab(new Ray(new Vector3(0.1f, 0.1f, -5), Ahead), 1, 1);
        body.Pressure(new Ray(new Vector3(0, 0, -5), Ahead), 0.1f, 0.01f);
        // The plane is in the body's own space: the front face is at z = 2.5 in the world but
        // still -0.5 here. The press between the two grabs must leave it so.
        Assert.Equal(new Plane(new Vector3(0, 0, -1), -0.5f), body.GrabblePlane);

        body.Grab(new Ray(new Vector3(0.3f, 0.2f, -5), Ahead), 1, 1);
        Assert.True(body.IsGrabbing);
        Assert.Equal(new Vector3(0.3f, 0.2f, -0.5f), body.GrabblePosition);
    }

    [Fact]
    public void A_grab_ends_when_its_ray_leaves_the_plane_or_meets_it_behind_and_a_miss_picks_nothing()
    {
        var body = Body();
        _host.Step();
        // The ray passes at x = 3 and y = 3, outside the cube, so nothing is picked.
        body.Grab(new Ray(new Vector3(3, 3, -5), Ahead), 1, 1);
        Assert.False(body.IsGrabbing);

        body.Grab(new Ray(new Vector3(0, 0, -5), Ahead), 1, 1);
        // A ray along x runs parallel to the grabbed front plane and never meets it, which ends
        // the grab.
        body.Grab(new Ray(new Vector3(0, 0, -5), Vector3.Right), 1, 1);
        Assert.False(body.IsGrabbing);

        body.Grab(new Ray(new Vector3(0, 0, -5), Ahead), 1, 1);
        // Pointing away from the cube, the ray would meet the plane only behind its start, so this
        // ends the grab as well.
        body.Grab(new Ray(new Vector3(0, 0, -5), -Ahead), 1, 1);
        Assert.False(body.IsGrabbing);
    }

    [Fact]
    public void A_press_made_in_a_frame_without_a_step_is_dropped()
    {
        var body = Body();
        // At 10 steps a second a single frame can pass without a simulation step, which is the
        // case this test needs.
        body.Fps = 10;
        _host.Step();
        var before = FrontZ(body);
        body.Pressure(new Ray(new Vector3(0, 0, -5), Ahead), 2, 0.3f);
        _host.Step();
        // Long enough for steps to run again; a press kept for later would show up here.
        _host.Advance(0.2);
        Assert.Equal(before, FrontZ(body), 1e-4f);
    }

    /// <summary>Before the mend the frame never ended, so the test runs in a child process that fails on its time.</summary>
    [Fact]
    public void A_rate_far_above_the_frame_rate_lets_a_long_frame_end_and_keeps_the_body_whole() =>
        ChildProcess.Run(typeof(GrabbableSoftBodyTests), () =>
        {
            var body = Body();
            _host.Step();
            // At this rate 0.3 seconds would ask for some 644 million steps in one frame, so the
            // body has to limit its work for the frame to end.
            body.Fps = int.MaxValue;
            body.Grab(new Ray(new Vector3(0.1f, 0.1f, -5), Ahead), 1, 20);
            body.Grab(new Ray(new Vector3(0.4f, 0.1f, -5), Ahead), 1, 20);
            _host.Step(2, delta: 0.3);

            // Adding the three coordinates tests them together, since one NaN or infinity makes
            // the sum non-finite.
            Assert.All(Surface(body), point => Assert.True(float.IsFinite(point.x + point.y + point.z), $"{point}"));
        }, TimeSpan.FromMinutes(1));

    /// <summary>A rate stored in a scene has not passed the setter; below 1 it steps as 1 does, once a second.</summary>
    [Theory]
    [InlineData(-60)]
    [InlineData(0)]
    public void A_stored_rate_below_1_steps_once_a_second(int fps)
    {
        var body = Body(fps: fps);
        // A step of zero length sets the body up without using any of the second that is counted
        // below.
        _host.Step(1, delta: 0);
        body.Grab(new Ray(new Vector3(0.1f, 0.1f, -5), Ahead), 1, 20);
        // Three frames of 0.25 make 0.75 seconds, less than one step at one a second, so the
        // surface stays put although the grab point moves.
        for (var frame = 1; frame <= 3; frame++)
        {
            body.Grab(new Ray(new Vector3(0.1f + 0.1f * frame, 0.1f, -5), Ahead), 1, 20);
            _host.Step(1, delta: 0.25);
            Assert.Equal(0, MeanX(body), 1e-5f);
        }

        body.Grab(new Ray(new Vector3(0.5f, 0.1f, -5), Ahead), 1, 20);
        // The fourth quarter completes the second, and the step it triggers applies the pull.
        _host.Step(1, delta: 0.25);
        Assert.True(MeanX(body) > 0.01f, $"{MeanX(body)}");
    }

    [Fact]
    public void Attachments_keep_their_vertices_as_more_come_and_are_dealt_anew_with_a_new_seed()
    {
        var body = Body();
        body.NumAttachment = 3;
        _host.Step();
        Assert.Equal(3, body.Attachments.Length);
        var first = Places(body);
        Assert.All(first, place => Assert.Contains(place, Surface(body)));
        Assert.Equal(3, first.Distinct().Count());

        body.NumAttachment = 5;
        _host.Step();
        // Growing from 3 to 5 must only append, so the first three places stay the same.
        Assert.Equal(first, Places(body)[..3]);

        body.AttachmentRDFSeed = 7;
        _host.Step();
        Assert.NotEqual(first, Places(body)[..3]);

        body.NumAttachment = 100;
        _host.Step();
        // The cube has eight vertices and no two attachments share one, so a request for 100 ends
        // at 8.
        Assert.Equal(8, body.Attachments.Length);
        Assert.Equal(8, Places(body).Distinct().Count());

        body.NumAttachment = 0;
        _host.Step();
        Assert.Equal(0, body.Attachments.Length);
        // The attachments are child nodes of the body, so none may be left over in the hierarchy.
        Assert.Equal(0, body.Transform.ChildCount);
    }

    [Fact]
    public void Setters_keep_their_bounds_and_a_body_without_an_asset_says_so_and_stays_still()
    {
        var body = Body();
        (body.Fps, body.MaxParticleDistance, body.Damping, body.Restoring, body.EdgeCompilance, body.NumAttachment) = (0, 0, 2, -1, -5, -3);
        // Expected bounds: a rate of at least 1, a distance of at least 0.001, damping capped at
        // 1, and the other three not below 0.
        Assert.Equal((1, 0.001f, 1f, 0f, 0f, 0), (body.Fps, body.MaxParticleDistance, body.Damping, body.Restoring, body.EdgeCompilance, body.NumAttachment));

        // An empty fragment leaves the asset entry out of the template altogether.
        var bare = Body(asset: "");
        _host.Step();
        Assert.Contains(_host.Log, entry => entry.Message.Contains("has no tetrahedral mesh asset"));
        bare.Grab(new Ray(new Vector3(0, 0, -5), Ahead), 1, 1);
        Assert.False(bare.IsGrabbing);
        Assert.Equal(0, bare.GetSurfaceVertices(Allocator.Persistent).Length);
    }

    /// <summary>
    /// Zero at rest, because the cube's vertices lie evenly on both sides of x = 0.
    /// </summary>
    private static float MeanX(GrabbableSoftBody body) => Surface(body).Average(point => point.x);

    /// <summary>
    /// Takes the vertices that are in front of z = 0 now, four at rest. One pushed past the middle
    /// drops out of the average, and with none left Average throws.
    /// </summary>
    private static float FrontZ(GrabbableSoftBody body) => Surface(body).Where(point => point.z < 0).Average(point => point.z);

    private static Vector3[] Surface(GrabbableSoftBody body)
    {
        // The caller owns this persistent buffer, so it is copied to a managed array and disposed
        // here.
        var surface = body.GetSurfaceVertices(Allocator.Persistent);
        var points = surface.ToArray();
        surface.Dispose();
        return points;
    }

    private static Vector3[] Places(GrabbableSoftBody body)
    {
        var places = new Vector3[body.Attachments.Length];
        // Attachment positions are in world space; taken into the body's space they can be
        // compared with the surface vertices.
        for (var i = 0; i < places.Length; i++)
            places[i] = body.Transform.InverseTransformPoint(body.Attachments[i].position);

        return places;
    }

    /// <summary>
    /// The asset argument is a piece of JSON that brings its own trailing comma. The rate goes
    /// straight into the stored field, past the setter and its lower bound, which the test of
    /// stored rates relies on.
    /// </summary>
    private GrabbableSoftBody Body(string asset = "\"m_Asset\": \"cube.asset.json\",", int fps = 60)
    {
        // The folder starts with one file, so the first template is body1 and the next body2;
        // writing each raises the count and keeps the names apart.
        var name = $"body{Directory.GetFiles(_folder).Length}.template.json";
        File.WriteAllText(Path.Combine(_folder, name), $$"""
            {
              "name": "Body",
              "components": [
                {
                  "$type": "MeshRenderer",
                  "SharedMesh": {
                    "vertices": [[-0.5, -0.5, -0.5], [0.5, -0.5, -0.5], [-0.5, 0.5, -0.5], [0.5, 0.5, -0.5], [-0.5, -0.5, 0.5], [0.5, -0.5, 0.5], [-0.5, 0.5, 0.5], [0.5, 0.5, 0.5]],
                    "triangles": [0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5]
                  }
                },
                { "$type": "GrabbableSoftBody", {{asset}} "m_Fps": {{fps}} }
              ]
            }
            """);
        return _store.Load<SceneNode>(name).Instantiate().GetComponent<GrabbableSoftBody>()!;
    }
}

/*
 * Compares pictures drawn with a shadow map kept from earlier frames to pictures drawn after the
 * map is thrown away. Build sets up the shared scene and fills the list behind Near, so it comes
 * first; Change then applies one named edit between captures. Where pictures alone cannot tell
 * whether the map was reused, a RecordingDevice is attached and CasterDraws counts the shadow
 * draws of a frame.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// The shadow map is kept across frames and drawn again only when a caster or a light would draw it otherwise: after each
/// change, the frame drawn with the kept map matches one drawn with a fresh map.
/// </summary>
public sealed class KeptShadowmapTests() : LitScene(256, 144)
{
    private static readonly PropertyId Lift = "_Lift";
    private static readonly PropertyId GlobalLift = "_GlobalLift";

    /// <summary>
    /// Plain white, with a shadow lifted by a value of its material, a global one and, as a third one says, the time.
    /// </summary>
    private static Shader LiftedCaster => field ??= LightScenes.LiftedCaster(
        "Lifted Caster",
        "uniform float _Lift; uniform float _GlobalLift; uniform float _TimeLift;",
        "_Lift + _GlobalLift + _TimeLift * fract(_Time.y)");

    /// <summary>
    /// Filled by Build; until then Near throws, as the list is empty.
    /// </summary>
    private readonly List<MeshRenderer> _cubes = [];

    private MeshRenderer Near => _cubes[0];

    private TarnelLightingPass<LightingContext> Lighting => Asset.Renderer!.Lighting;

    public override void Dispose()
    {
        // Shader globals are shared beyond this instance, so a lift left behind would also raise
        // the shadows of later tests that use the lifted caster.
        Shader.Globals.Remove(GlobalLift);
        base.Dispose();
    }

    [Theory]
    [InlineData("move a caster")]
    [InlineData("turn a caster")]
    [InlineData("give a caster another mesh")]
    [InlineData("edit a caster's mesh")]
    [InlineData("move the bone of a skinned caster")]
    [InlineData("give a caster a material that casts no shadow")]
    [InlineData("change a value of the caster's material")]
    [InlineData("change a global value that the caster reads")]
    [InlineData("add a caster")]
    [InlineData("disable a caster")]
    [InlineData("destroy a caster")]
    [InlineData("move a caster to a layer the camera leaves out")]
    [InlineData("move a caster off the sun's rendering layers")]
    [InlineData("turn the sun")]
    [InlineData("move the point light")]
    [InlineData("narrow the spot light")]
    [InlineData("change the sun's bias")]
    [InlineData("switch the spot's shadows off")]
    [InlineData("lower the shadow resolution")]
    [InlineData("move the camera")]
    public void After_a_change_the_kept_map_draws_what_a_fresh_one_draws(string change)
    {
        Build();
        // The material is swapped in before the first capture, so that the later change is the
        // value alone and not a new material.
        if (change is "change a value of the caster's material" or "change a global value that the caster reads")
        {
            Near.SharedMaterial = new Material(LiftedCaster);
        }

        // Stays null for the other changes and so also picks the branch below. Change has no case
        // for the bone and would throw.
        var bone = change == "move the bone of a skinned caster" ? AddSkinnedCube(new Vector3(-1.5f, 1.5f, 5)) : null;

        // The first capture draws the map; the second is taken with the map already kept, as in a
        // running scene.
        Capture();
        var before = Capture();
        if (bone is not null)
        {
            // Only the bone moves: the skinned renderer, its mesh and its material stay as they
            // were, so the change can be noticed only through the bone.
            bone.position += new Vector3(0.5f, 0, 0);
        }
        else
        {
            Change(change);
        }

        var kept = Capture();
        // Must come after the kept picture is taken. With the map released, the next capture has
        // to draw it from nothing.
        Lighting.ReleaseShadowmaps();
        var fresh = Capture();
        // Guards against an empty pass: a change that does not show would leave the kept and the
        // fresh picture equal even if the map were stale.
        Assert.True(Pictures.Difference(before, fresh) > 20, $"To {change} changes the picture.");
        Assert.Equal(0, Pictures.Difference(kept, fresh));
    }

    [Fact]
    public void A_still_scene_keeps_its_map_and_a_new_device_draws_it_again()
    {
        Build();
        var before = Capture();
        var device = RecordingDevice.Attach();
        Assert.Equal(0, Pictures.Difference(before, Capture()));
        Assert.True(CasterDraws(device) > 0, "The new device starts with an empty map, which is drawn again.");

        // Forgets the draws of the frame that filled the new device's map, so that the count below
        // covers the next frame alone.
        device.ClearCalls();
        Assert.Equal(0, Pictures.Difference(before, Capture()));
        Assert.Equal(0, CasterDraws(device));
    }

    [Fact]
    public void A_caster_that_reads_the_time_is_drawn_again_every_frame()
    {
        Build();
        Near.SharedMaterial = new Material(LiftedCaster);
        // The shader adds this factor times the fraction of _Time.y, so even a small step shows:
        // 0.02 more in _Time.y lifts the shadow by 0.6, unless the fraction wraps.
        Near.SharedMaterial.SetFloat("_TimeLift", 30);
        Capture();
        var device = RecordingDevice.Attach();
        Capture();
        // The first frame on a new device draws the casters in any case; clearing its calls leaves
        // those that the moving time causes.
        device.ClearCalls();
        var first = Capture();
        Assert.True(CasterDraws(device) > 0, "The time moved, and with it the shadow.");
        device.ClearCalls();
        Assert.True(Pictures.Difference(first, Capture()) > 20, "The next frame's shadow stands elsewhere.");
        Assert.True(CasterDraws(device) > 0, "It is drawn again.");
    }

    /// <summary>
    /// Counts by the text of the recorded calls, so it depends on how the device words a draw and
    /// on the pass being called ShadowCaster. The space after "draw" keeps out calls that merely
    /// begin with those letters.
    /// </summary>
    private static int CasterDraws(RecordingDevice device) =>
        device.Calls.Count(call => call.StartsWith("draw ", StringComparison.Ordinal) && call.EndsWith("/ShadowCaster"));

    /// <summary>A lit cube skinned to one bone, which stands where the cube shows; returns the bone.</summary>
    private static Transform AddSkinnedCube(Vector3 at)
    {
        var bone = new SceneNode("Bone").Transform;
        bone.position = at;
        // Works on a copy, so that the weights and bind poses do not end up on the primitive cube
        // that other objects draw.
        var mesh = Primitives.Cube.Instantiate();
        var count = mesh.VertexCount;
        // The first array says how many bones move each vertex, the second holds the weights in
        // the same order. One influence per vertex makes both as long as the vertex count, with
        // full weight on bone 0.
        mesh.SetBoneWeights([.. Enumerable.Repeat((byte)1, count)], [.. Enumerable.Repeat(new BoneWeight(1, 0), count)]);
        // With an identity bind pose the vertices count as already in the bone's space, so the
        // cube stands wherever the bone does.
        mesh.BindPoses = [Matrix4x4.Identity];
        var skin = new SceneNode("Skin").AddComponent<SkinnedMeshRenderer>();
        (skin.SharedMesh, skin.Bones, skin.SharedMaterial) = (mesh, [bone], new Material(LightScenes.LitShader));
        return bone;
    }

    private void Build() => _cubes.AddRange(LightScenes.BuildShadowScene(Camera));

    private void Change(string change)
    {
        var lights = Scenes.FindComponents<Light>();
        // Single insists on exactly one light of each type, so every change fails here, even one
        // that touches no light, if the scene gains or loses one.
        var (sun, spot, point) = (lights.Single(light => light.Type == LightType.Directional),
            lights.Single(light => light.Type == LightType.Spot), lights.Single(light => light.Type == LightType.Point));
        switch (change)
        {
            case "move a caster":
                Near.Transform.position += new Vector3(0.4f, 0, 0);
                break;
            case "turn a caster":
                Near.Transform.rotation = Quaternion.Euler(0, 40, 0);
                break;
            case "give a caster another mesh":
                Near.SharedMesh = Primitives.Sphere;
                break;
            case "edit a caster's mesh":
                var mesh = Near.Mesh!;
                // Moves the vertices to 1.6 times their distance from the mesh's origin and leaves
                // the transform alone, so the new shadow comes from the mesh data.
                mesh.SetVertices([.. mesh.GetVertices().Select(vertex => vertex * 1.6f)]);
                break;
            case "give a caster a material that casts no shadow":
                Near.SharedMaterial = new Material(Shader.Unlit);
                break;
            case "change a value of the caster's material":
                Near.SharedMaterial.SetFloat(Lift, 0.8f);
                break;
            case "change a global value that the caster reads":
                // Reaches the caster without touching its renderer or its material.
                Shader.Globals.SetFloat(GlobalLift, 0.8f);
                break;
            case "add a caster":
                LightScenes.AddBox(Near.Transform.position + new Vector3(1.2f, 0, 0), Vector3.One, Color.White);
                break;
            case "disable a caster":
                Near.Enabled = false;
                break;
            case "destroy a caster":
                Near.Node.DestroyNow();
                // Takes effect at once, so the next capture no longer finds the caster. The list
                // still holds the destroyed renderer.
                break;
            case "move a caster to a layer the camera leaves out":
                // Both steps are needed: the layer marks the caster, and the mask, with every bit
                // set but bit 5, makes the camera leave it out.
                Near.Node.Layer = 5;
                Camera.CullingMask = ~(1 << 5);
                break;
            case "move a caster off the sun's rendering layers":
                Near.RenderingLayerMask = 2;
                break;
            case "turn the sun":
                sun.Transform.rotation = Quaternion.LookRotation(LightScenes.SunTravel + new Vector3(0.3f, 0, 0));
                break;
            case "move the point light":
                point.Transform.position += new Vector3(0.6f, 0, 0);
                break;
            case "narrow the spot light":
                spot.SpotAngle = 40;
                break;
            case "change the sun's bias":
                sun.ShadowNormalBias = 3;
                break;
            case "switch the spot's shadows off":
                spot.Shadows = LightShadows.None;
                break;
            case "lower the shadow resolution":
                RenderSettings.ShadowResolution = LightShadowResolution.Low;
                break;
            case "move the camera":
                Camera.Transform.position += new Vector3(0, 0, 1.5f);
                break;
            default:
                // A misspelt name in the test data fails here instead of running on with no change
                // made.
                throw new ArgumentOutOfRangeException(nameof(change), change, "No such change.");
        }
    }
}

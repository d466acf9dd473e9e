/*
 * Checks the jelly simulation by moving a prop's node and reading how far its bones lag behind in
 * local space. Prop writes a template file, loads it through the asset folder and returns the
 * component with its foot and top bones. In "Custom" update mode the tests call UpdateSoftbody
 * themselves, so one call is one simulation step; the "FixedTick" test lets the host's steps drive
 * it instead. Most expectations rest on the foot being held fully and the top moving freely, with
 * the default threshold limiting the lag.
 */
using Lumwick.Platform;
using Tarnel.Rendering.SoftBodies;

namespace Tarnel.Rendering.Tests.SoftBodies;

/// <summary>A skinned prop one unit tall with a bone at its foot and one at its top, built from a template file.</summary>
public sealed class JellySoftbodyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("jelly").FullName;
    private readonly AssetFolder _store;

    /// <summary>
    /// The store needs the folder's path, and a field initializer can't read another instance
    /// field, so it is built here once the folder exists.
    /// </summary>
    public JellySoftbodyTests() => _store = new AssetFolder(_folder);

    public void Dispose()
    {
        // The store goes before the host, and the folder is deleted last, when nothing built on it
        // is left in use.
        _store.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_moved_prop_drags_its_top_bone_by_at_most_the_threshold_and_leaves_its_foot()
    {
        var (jelly, foot, top) = Prop("Scene");
        jelly.Transform.position = new Vector3(1, 0, 0);
        jelly.UpdateSoftbody();

        Assert.Equal(Vector3.Zero, foot.localPosition);
        // The template sets no threshold, so 0.02 is the component's default. The node moved by 1,
        // but the top may trail by 0.02 at most, which gives a local x of -0.02.
        Assert.Equal(-0.02f, top.localPosition.x, 1e-6f);
        Assert.Equal(1, top.localPosition.y, 1e-6f);

        // Once the spring comes to rest on the top, the bone is back exactly where it was.
        for (var i = 0; i < 200; i++)
            jelly.UpdateSoftbody();

        Assert.Equal(new Vector3(0, 1, 0), top.localPosition);
    }

    [Fact]
    public void Both_implementations_agree_inside_the_bounds()
    {
        var (scene, _, sceneTop) = Prop("Scene", middle: 0.5f);
        var (parallel, _, parallelTop) = Prop("Parallel", middle: 0.5f);
        // With a middle given, Prop lists the bones as foot, middle, top, so index 1 is the middle
        // one, half way up, where the wobble is only partial.
        var sceneMiddle = scene.Bones[1]!;
        var parallelMiddle = parallel.Bones[1]!;
        for (var step = 0; step < 60; step++)
        {
            var place = new Vector3(MathF.Sin(step * 0.3f), 0.2f * MathF.Cos(step * 0.5f), 0);
            scene.Transform.position = parallel.Transform.position = place;
            scene.UpdateSoftbody();
            parallel.UpdateSoftbody();
            // The two modes are compared after every step and not only at the end, so a drift is
            // reported with the step at which it first passes the tolerance.
            Assert.True(Vector3.Distance(sceneTop.localPosition, parallelTop.localPosition) < 1e-5f, $"step {step}");
            Assert.True(Vector3.Distance(sceneMiddle.localPosition, parallelMiddle.localPosition) < 1e-5f, $"step {step}");
        }

        // Two implementations that both did nothing would also agree, so the top must have left
        // its rest place by the end.
        Assert.NotEqual(new Vector3(0, 1, 0), sceneTop.localPosition);
    }

    [Theory]
    [InlineData("Scene")]
    [InlineData("Parallel")]
    public void A_custom_intensity_halves_the_wobble_and_a_custom_of_index_minus_one_matches_nothing(string mode)
    {
        // With no middle bone, index 1 is the top: the limit of 0.02 times the intensity of 0.5
        // gives the expected 0.01. The entry of index -1 has intensity 0, so if it were applied to
        // the top, the bone would not move at all.
        var (jelly, _, top) = Prop(mode, customs: """[{ "index": -1, "intensity": 0 }, { "index": 1, "intensity": 0.5, "stiffness": 1, "damping": 0.75, "threshold": 0.02 }]""");
        jelly.Transform.position = new Vector3(1, 0, 0);
        jelly.UpdateSoftbody();
        Assert.Equal(-0.01f, top.localPosition.x, 1e-5f);
    }

    [Theory]
    [InlineData("Scene", "[0, 0, 0], [1, 0, 0], [0, 0, 1]")]
    [InlineData("Parallel", "[0, 0, 0], [1, 0, 0], [0, 0, 1]")]
    [InlineData("Scene", "[0, 0, 0], [1, 0, 0], [0, 1, 0]")]
    public void A_flat_prop_and_a_spring_landing_on_its_rest_place_leave_the_bone_at_rest(string mode, string vertices)
    {
        // Stiffness 1 and damping 1 carry the spring exactly onto the moved rest place in one step, still moving.
        var (jelly, _, top) = Prop(mode, vertices: vertices, customs: """[{ "index": 1, "intensity": 1, "stiffness": 1, "damping": 1, "threshold": 0.02 }]""");
        // The last vertex tells the two cases apart. Ending in [0, 0, 1], all three vertices have
        // y = 0 and the prop has no height to grade its bones by. A new flat row must keep this
        // ending, or it runs as the landing case.
        var flat = vertices.EndsWith("[0, 0, 1]");
        jelly.Transform.position = new Vector3(1, 0, 0);
        jelly.UpdateSoftbody();
        // The landing case is checked straight after its single step, because the spring is still
        // moving then. The flat prop is moved and updated a second time to show that it stays at
        // rest under repeated movement.
        if (flat)
        {
            jelly.Transform.position = new Vector3(2, 0, 0);
            jelly.UpdateSoftbody();
        }

        Assert.Equal(new Vector3(0, 1, 0), top.localPosition);
    }

    [Fact]
    public void Fixed_steps_drive_it_and_stopping_resuming_and_filling_bones_work()
    {
        var (jelly, foot, top) = Prop("Scene", update: "FixedTick");
        jelly.Transform.position = new Vector3(1, 0, 0);
        // Nothing calls UpdateSoftbody here, so a displaced top proves that the host's fixed steps
        // reach the component.
        _host.Step(3);
        Assert.NotEqual(new Vector3(0, 1, 0), top.localPosition);

        jelly.ResumeOriginal();
        Assert.Equal(new Vector3(0, 1, 0), top.localPosition);
        jelly.StopSimulation();
        // After the stop, a further move and five steps must leave the top at rest; a simulation
        // still running would drag it again.
        jelly.Transform.position = new Vector3(3, 0, 0);
        _host.Step(5);
        Assert.Equal(new Vector3(0, 1, 0), top.localPosition);

        jelly.Bones = [];
        jelly.FillBones();
        Assert.Equal([foot, top], jelly.Bones);
        // Without a renderer, FillBones logs its message and keeps the list from the previous call
        // instead of emptying it.
        jelly.Renderer = null;
        jelly.FillBones();
        Assert.Contains(_host.Log, entry => entry.Message == "请先设置Skinned Mesh Renderer对象");
        Assert.Equal([foot, top], jelly.Bones);
        jelly.Threshold = 5;
        Assert.Equal(0.1f, jelly.Threshold);
    }

    [Theory]
    [InlineData("Scene")]
    [InlineData("Parallel")]
    public void Filled_bones_keep_the_place_of_a_missing_one_so_custom_properties_stay_on_their_bones(string mode)
    {
        // The custom of index 2 belongs to the top, behind a renderer slot that holds no bone.
        var (jelly, foot, top) = Prop(mode, customs: """[{ "index": 2, "intensity": 0.5, "stiffness": 1, "damping": 0.75, "threshold": 0.02 }]""");
        // The template's own list has two bones, so index 2 exists only once FillBones has taken
        // over these three slots. If the empty slot were dropped, the top would slide to index 1,
        // miss its custom intensity and lag by 0.02 instead of 0.01.
        jelly.Renderer!.Bones = [foot, null, top];
        jelly.FillBones();
        jelly.ApplyProperties();
        jelly.Transform.position = new Vector3(1, 0, 0);
        jelly.UpdateSoftbody();

        Assert.Equal([foot, null, top], jelly.Bones);
        Assert.Equal(-0.01f, top.localPosition.x, 1e-5f);
        jelly.ResumeOriginal();
        Assert.Equal(new Vector3(0, 1, 0), top.localPosition);
    }

    private (JellySoftbody Jelly, Transform Foot, Transform Top) Prop(
        string mode, string update = "Custom", string vertices = "[-0.5, 0, 0], [0.5, 0, 0], [0, 1, 0]", string customs = "[]",
        float? middle = null)
    {
        // The file count makes the name unique within a test: the first call writes prop0, the
        // second prop1, so a test can load two props side by side.
        var name = $"prop{Directory.GetFiles(_folder).Length}.template.json";
        // The Middle node is in the template either way; without a height it just isn't listed as
        // a bone, and the top stays at index 1.
        var bones = middle is null ? """["./Foot", "./Top"]""" : """["./Foot", "./Middle", "./Top"]""";
        File.WriteAllText(Path.Combine(_folder, name), $$"""
            {
              "name": "Prop",
              "components": [{
                "$type": "JellySoftbody", "_codeMode": "{{mode}}", "_updateMode": "{{update}}", "_renderer": "./Body:SkinnedMeshRenderer",
                "_bones": {{bones}}, "_customs": {{customs}}
              }],
              "children": [
                { "name": "Body", "components": [{ "$type": "SkinnedMeshRenderer", "SharedMesh": { "vertices": [{{vertices}}], "triangles": [0, 1, 2] } }] },
                { "name": "Foot" },
                { "name": "Middle", "position": [0, {{middle ?? 0}}, 0] },
                { "name": "Top", "position": [0, 1, 0] }
              ]
            }
            """);
        var jelly = _store.Load<SceneNode>(name).Instantiate().GetComponent<JellySoftbody>()!;
        // The template gives the renderer no bones. They are copied over from the component so
        // that FillBones, which reads the renderer, finds the same list.
        jelly.Renderer!.Bones = jelly.Bones;
        return (jelly, jelly.Transform.Find("Foot")!, jelly.Transform.Find("Top")!);
    }
}

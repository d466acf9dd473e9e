/*
 * Checks a group of surface villi: how they sway, bend away from colliders and ride on a skinned
 * body. Floor builds the room from a template, adds the skinning in code and returns the group,
 * the bone that carries the floor and the two villi. PrecomputeVilli binds each villus to the
 * triangle it stands on, after which every host frame moves the villi and writes their bend to
 * their materials. Colliders last for one frame only, so a test that wants steady pressure adds
 * one before each step.
 */
using Lumwick.Platform;
using Tarnel.Rendering.SoftBodies;

namespace Tarnel.Rendering.Tests.SoftBodies;

/// <summary>
/// A skinned floor four units wide, carried by one bone, with a group of two villi a unit tall standing on it; built from a
/// template file, on a stepped clock.
/// </summary>
public sealed class VilliTests : IDisposable
{
    private const float Frame = 1f / 60;

    private readonly HeadlessHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("villi").FullName;
    private readonly AssetFolder _store;

    public VilliTests() => _store = new AssetFolder(_folder);

    public void Dispose()
    {
        _store.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(0.5f)]
    public void An_untouched_villus_sways_with_a_wave_that_travels_over_the_body(float periodOffset)
    {
        var (group, _, villi) = Floor();
        // The offset is set before PrecomputeVilli, so the binding and all five frames run with
        // it.
        group.PeriodOffset = periodOffset;
        group.PrecomputeVilli();
        _host.Step(5);

        foreach (var villus in villi)
        {
            // The wave is sampled half a unit above the foot, which is half the villus's height.
            var tip = villus.Transform.position + Vector3.Up * 0.5f;
            // The place shifts the phase, so the villi don't sway in step: A's point (-1, 0.5, -1)
            // adds 5 * -1.5 = -7.5, B's point (1, 0.5, 1) adds 5 * 2.5 = 12.5. An offset of 0.5
            // adds half a turn to both.
            var wave = MathF.Sin(periodOffset * 2 * MathF.PI + Time.Now * group.Speed + 5 * (tip.x + tip.y + tip.z));
            Assert.Equal(wave, villus.Mat!.GetFloat(VilliGroup.StrengthId), 1e-4f);
            Assert.Equal((0f, 0f), (villus.Mixer, villus.Strength));
        }
    }

    [Theory]
    [InlineData(0.2f, -1)]
    [InlineData(-0.2f, 1)]
    public void A_collider_beside_the_tip_bends_the_villus_away_and_the_bend_is_gone_within_a_second(float side, int sign)
    {
        var (group, _, villi) = Floor();
        group.PrecomputeVilli();
        _host.Step();
        var villus = villi[0];
        var tip = villus.Transform.position + Vector3.Up * 0.5f;
        for (var i = 0; i < 30; i++)
        {
            // The collider is 0.2 to one side with a radius of 0.4, so the point lies half a
            // radius deep. On the right it pushes the villus to the left, hence the opposite sign
            // in the test data.
            group.Colliders.Add(new Vector4(tip.x + side, tip.y, tip.z, 0.4f));
            _host.Step();
        }

        Assert.Equal(0.5f, villus.Mixer, 1e-4f);
        Assert.Equal(sign, MathF.Sign(villus.Strength));
        Assert.True(MathF.Abs(villus.Strength) > 1, $"{villus.Strength}");
        // The other villus is about 2.7 units from the collider, far outside its radius, and must
        // not react.
        Assert.Equal((0f, 0f), (villi[1].Mixer, villi[1].Strength));
        Assert.Empty(group.Colliders);

        // The extra frame keeps the check clear of rounding at the end of the full second.
        _host.Advance(1 + Frame);
        Assert.Equal(0, villus.Mixer);
        // This test leaves PeriodOffset at its default, and the expected phase of PI corresponds
        // to 0.5. With the mixer back at 0, the material must show the plain wave again.
        var wave = MathF.Sin(MathF.PI + Time.Now * group.Speed + 5 * (tip.x + tip.y + tip.z));
        Assert.Equal(wave, villus.Mat!.GetFloat(VilliGroup.StrengthId), 1e-4f);
    }

    [Fact]
    public void Villi_ride_their_triangles_and_a_second_binding_after_the_body_moved_takes_their_new_places()
    {
        var (group, bone, villi) = Floor();
        group.PrecomputeVilli();
        _host.Step();
        var (first, second) = (villi[0].Transform.position, villi[1].Transform.position);

        // Only the bone moves, not the body's node, so the villi can follow only if the skinned
        // triangles are used.
        bone.position = new Vector3(0, 0, 3);
        _host.Step();
        Assert.Equal(first + new Vector3(0, 0, 3), villi[0].Transform.position);
        Assert.Equal(second + new Vector3(0, 0, 3), villi[1].Transform.position);

        // Moved by hand and bound again, they stand where they were put and follow the body from there.
        villi[0].Transform.position = new Vector3(1.5f, 0, 4);
        villi[1].Transform.position = new Vector3(-1.5f, 0, 2);
        // The floor now spans z from 1 to 5, so both places lie on it, and each villus has changed
        // to the other triangle. Binding against the unmoved mesh would throw them off at the next
        // frame.
        group.PrecomputeVilli();
        _host.Step();
        Assert.Equal(new Vector3(1.5f, 0, 4), villi[0].Transform.position);
        bone.position = new Vector3(0, 0, 2);
        _host.Step();
        Assert.Equal(new Vector3(1.5f, 0, 3), villi[0].Transform.position);
        Assert.Equal(new Vector3(-1.5f, 0, 1), villi[1].Transform.position);
    }

    [Fact]
    public void A_new_villus_resets_every_entry_from_the_fields_and_a_body_without_triangles_leaves_them_in_place()
    {
        var (group, _, villi) = Floor(triangles: "[]");
        group.PrecomputeVilli();
        // With no triangle to stand on, the index is -1 and the position a marker, and later
        // frames must leave the villus where it is.
        Assert.All(villi, villus => Assert.Equal((-1, new Vector3(-1, -1, 0)), (villus.AttachIndex, villus.AttachPosition)));
        _host.Step(3);
        Assert.Equal(new Vector3(-1, 0, -1), villi[0].Transform.position);

        // The value is set on the component, not in the group's own entry. It survives the next
        // frame only because the added villus makes the group read all entries afresh from the
        // fields; the tolerance covers the change within that one frame.
        villi[0].Strength = 0.75f;
        var extra = villi[0].Node.Instantiate(group.Transform).GetComponent<Villi>()!;
        extra.Transform.position = new Vector3(0, 0, 1);
        _host.Step();
        Assert.Equal(0.75f, villi[0].Strength, 0.02f);
        Assert.Equal(new Vector3(0, 0, 1), extra.Transform.position);
    }

    private (VilliGroup Group, Transform Bone, Villi[] Villi) Floor(string triangles = "[0, 2, 1, 1, 2, 3]")
    {
        var name = $"floor{Directory.GetFiles(_folder).Length}.template.json";
        const string villus = """{ "$type": "MeshRenderer", "SharedMesh": { "vertices": [[0, 0, 0], [0.1, 0, 0], [0, 1, 0]], "triangles": [0, 2, 1] } }, { "$type": "Villi" }""";
        File.WriteAllText(Path.Combine(_folder, name), $$"""
            {
              "name": "Room",
              "children": [
                {
                  "name": "Body",
                  "components": [
                    { "$type": "SkinnedMeshRenderer", "SharedMesh": { "vertices": [[-2, 0, -2], [2, 0, -2], [-2, 0, 2], [2, 0, 2]], "triangles": {{triangles}} } },
                    { "$type": "VilliAttacher" }
                  ],
                  "children": [{ "name": "Bone" }]
                },
                {
                  "name": "Group",
                  "components": [{ "$type": "VilliGroup", "m_Attacher": "#Room/Body:VilliAttacher" }],
                  "children": [
                    { "name": "A", "position": [-1, 0, -1], "components": [{{villus}}] },
                    { "name": "B", "position": [1, 0, 1], "components": [{{villus}}] }
                  ]
                }
              ]
            }
            """);
        var room = _store.Load<SceneNode>(name).Instantiate();
        var renderer = room.Transform.Find("Body")!.Node.GetComponent<SkinnedMeshRenderer>()!;
        var bone = renderer.Transform.Find("Bone")!;
        var mesh = renderer.SharedMesh!;
        // Each of the four vertices has one influence, with full weight on bone 0, so the floor
        // moves rigidly with the bone.
        mesh.SetBoneWeights([1, 1, 1, 1], [new(1, 0), new(1, 0), new(1, 0), new(1, 0)]);
        // The bind pose must be taken while the bone is still at its starting place. Then the
        // skinned floor matches its mesh at first, and any later move of the bone shows in full.
        mesh.BindPoses = [bone.WorldToLocal * renderer.Transform.LocalToWorld];
        renderer.Bones = [bone];
        var group = room.Transform.Find("Group")!.Node.GetComponent<VilliGroup>()!;
        return (group, bone, group.Node.GetComponentsBelow<Villi>().ToArray());
    }
}

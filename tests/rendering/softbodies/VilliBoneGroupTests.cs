/*
 * Checks that a villi group sways chains of bones, presses them away from colliders and leaves
 * alone the bones it can't bend. Group writes a template with three roots, loads it and returns
 * the group with the bones of the first and last chain. The host's frames drive the motion, and
 * the tests read either bone positions or the group's Datas entries, where index 0 is the chain
 * standing at the origin. Colliders have to be added again before each frame in which they should
 * press.
 */
using Lumwick.Platform;
using Tarnel.Rendering.SoftBodies;

namespace Tarnel.Rendering.Tests.SoftBodies;

/// <summary>Bone villi: chains along their roots' x axis, one with no bones, and one reaching behind its root.</summary>
public sealed class VilliBoneGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("bonevilli").FullName;
    private readonly AssetFolder _store;

    public VilliBoneGroupTests() => _store = new AssetFolder(_folder);

    public void Dispose()
    {
        _store.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Chains_sway_across_their_line_keep_their_lengths_and_turn_towards_the_bone_before()
    {
        var (group, chain, _) = Group();
        // Datas is read before the first frame, so the entries must already be filled when the
        // template has been instantiated.
        var direction = group.Datas[0].direction;
        // The chain runs along x, so a sway direction without an x part is square to it. The
        // offset below is random; the tolerance of a full turn only bounds it.
        Assert.Equal(0, direction.x);
        Assert.Equal(1, direction.Magnitude, 1e-5f);
        Assert.Equal(0, group.Datas[1].offset, 2 * MathF.PI);

        // The sway starts at a chance phase, so its reach is taken over the whole run rather than at its last frame.
        var root = chain[0].Parent!.position;
        var reach = 0f;
        for (var frame = 0; frame < 40; frame++)
        {
            _host.Step();
            for (var k = 0; k < chain.Length; k++)
                Assert.Equal(k + 1, Vector3.Distance(root, chain[k].position), 1e-4f);
            // The direction can point anywhere in the y-z plane, so both parts are added up; y
            // alone could stay near zero in a chain that swings along z.
            reach = MathF.Max(reach, MathF.Abs(chain[1].position.y) + MathF.Abs(chain[1].position.z));
        }

        // The far end swings, the sway keeps its direction, and the second bone's x axis looks back.
        Assert.Equal(direction, group.Datas[0].direction);
        Assert.True(reach > 0.1f, $"{reach}");
        var back = (chain[0].position - chain[1].position).Normalized;
        // A dot product above 0.999 allows about 2.5 degrees between the bone's x axis and the
        // line back to B1.
        Assert.True(Vector3.Dot(chain[1].rotation * Vector3.Right, back) > 0.999f);
    }

    [Fact]
    public void A_collider_at_a_root_presses_its_chain_and_the_press_fades_at_its_reduce_speed()
    {
        var (group, _, _) = Group();
        _host.Step();
        for (var i = 0; i < 10; i++)
        {
            // The x, y and z are the centre and w the radius: the sphere sits half a radius above
            // the root, so the chain is pressed down, towards -y.
            group.Colliders.Add(new Vector4(0, 0.5f, 0, 1));
            _host.Step();
        }

        var pressed = group.Datas[0];
        Assert.Equal(0.5f, pressed.mixer, 1e-4f);
        Assert.True(pressed.strength > 0.5f, $"{pressed.strength}");
        Assert.True(Vector3.Dot(pressed.currentDirection, new Vector3(0, -1, 0)) > 0.5f, $"{pressed.currentDirection}");

        _host.Step();
        // One frame without a collider takes 1/60 off the mixer, a rate of 1 per second, so 0.5
        // becomes about 0.483. The full second that follows is more than enough to reach 0, where
        // it must stop and not go negative.
        Assert.Equal(0.5f - 1f / 60, group.Datas[0].mixer, 1e-4f);
        _host.Advance(1);
        Assert.Equal(0, group.Datas[0].mixer);
    }

    [Fact]
    public void A_bone_level_with_its_root_or_behind_it_under_a_fractional_power_does_not_bend()
    {
        var (group, _, behind) = Group(power: 2.5f);
        _host.Advance(1);
        // C1 lies at x = -1 from its root, and a negative number raised to 2.5 is NaN, which would
        // spoil the position. C2 is level with the root at x = 0, where the power gives 0 and so
        // no bend.
        Assert.Equal(new Vector3(-1, 0, 5), behind[0].position);
        Assert.Equal(new Vector3(0, 1, 5), behind[1].position);
        group.Enabled = false;
        Assert.Equal(0, group.Datas.Length);
    }

    private (VilliBoneGroup Group, Transform[] Chain, Transform[] Behind) Group(float power = 4)
    {
        var name = $"group{Directory.GetFiles(_folder).Length}.template.json";
        File.WriteAllText(Path.Combine(_folder, name), $$"""
            {
              "name": "Group",
              "components": [{ "$type": "VilliBoneGroup", "m_Power": {{power}}, "m_Strength": 0.5 }],
              "children": [
                {
                  "name": "Root", "components": [{ "$type": "BaseVilli" }],
                  "children": [{ "name": "B1", "position": [1, 0, 0], "children": [{ "name": "B2", "position": [1, 0, 0] }, { "name": "Side", "position": [0, 3, 0] }] }]
                },
                { "name": "Bare", "position": [0, 0, -5], "components": [{ "$type": "BaseVilli" }] },
                {
                  "name": "Back", "position": [0, 0, 5], "components": [{ "$type": "BaseVilli" }],
                  "children": [{ "name": "C1", "position": [-1, 0, 0], "children": [{ "name": "C2", "position": [1, 1, 0] }] }]
                }
              ]
            }
            """);
        // Find takes the path from the root, so the second bone is reached through the first. B1's
        // other child, Side, is left out of the returned chain.
        var group = _store.Load<SceneNode>(name).Instantiate().GetComponent<VilliBoneGroup>()!;
        var root = group.Transform.Find("Root")!;
        var back = group.Transform.Find("Back")!;
        return (group, [root.Find("B1")!, root.Find("B1/B2")!], [back.Find("C1")!, back.Find("C1/C2")!]);
    }
}

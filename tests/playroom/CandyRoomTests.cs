using Lumwick.Platform;
using Lumwick.Platform.UI;
using ScriptRuntime.Kelpmoor;
using Tarnel.DivorIvori;

namespace Orvu.Playroom.Tests;

/// <summary>The candy room of the playroom, headless, on a clock that the test steps.</summary>
public sealed class CandyRoomTests : IDisposable
{
    private const int Shells = 4;

    /// <summary>The share of a shell that one whole strand fills.</summary>
    private const float StrandShare = 0.2f;

    private readonly HeadlessRoom _room = new("candy");
    private readonly HeadlessHost _engine;
    private readonly DivorIvoriSegmentUnitGroup _candy;
    private readonly DivorIvoriFreeUnitGroup _spinner;
    private readonly List<SceneNode> _bound = [];

    public CandyRoomTests()
    {
        _engine = _room.Engine;
        _candy = Scenes.FindComponents<DivorIvoriSegmentUnitGroup>().Single();
        _spinner = Scenes.FindComponents<DivorIvoriFreeUnitGroup>().Single();

        // Start from an empty candy and no strands in the air.
        _spinner.Clear();
        _candy.Initialize();
        _candy.OnBindFreeUnit += _bound.Add;
        _engine.Step();
    }

    public void Dispose() => _room.Dispose();

    private DivorIvoriSegmentUnit Innermost => _candy.Units[^1];

    [Fact]
    public void A_drifting_strand_is_caught_by_touching_the_candy_once_and_winds_in_over_nine_seconds_filling_a_fifth_of_a_shell()
    {
        DivorIvoriFreeUnit? strand = null;
        _spinner.OnCreateUnit += node =>
        {
            strand ??= node.GetComponent<DivorIvoriFreeUnit>();
            (_spinner.MinSpawningInterval, _spinner.MaxSpawningInterval) = (1000, 1000);
            _spinner.Initialize();
        };
        (_spinner.MinSpawningInterval, _spinner.MaxSpawningInterval) = (0, 0);
        _spinner.Initialize();
        _engine.RunUntil(() => strand?.HasTarget == true || Time.Now > 60);
        var caught = Time.Now;

        // It drifted into the smallest shell's volume and was caught there, by contact alone.
        Assert.True(strand!.HasTarget);
        Assert.Equal(new[] { strand.Node }, _bound);
        Assert.Equal(1, Innermost.BindedCount);
        Assert.False(strand.GetComponent<BoxCollider>()!.Enabled);
        var scale = _candy.Collider!.Transform.WorldScale.x;
        Assert.True(Vector3.Distance(strand.Transform.position, _candy.Collider.Transform.position) < strand.InitLength + scale);

        // Taken out of the volume and put back, it enters nothing: its box is off, and a caught strand refuses a second catch.
        var at = strand.Transform.position;
        strand.Transform.position = at + new Vector3(-5, 0, 0);
        _engine.Step(3);
        strand.Transform.position = at;
        _engine.Step(3);
        Innermost.BindFreeUnit(strand);
        Assert.Equal(1, Innermost.BindedCount);
        Assert.Equal(2, _bound.Count);

        // 360 / 40 = 9 seconds to wind it in; one whole strand fills two of a shell's ten bands, so that a child blows some
        // twenty strands for a whole candy rather than watching four fill it.
        _engine.Advance(4.4);
        Assert.True(strand.IsAlive());
        Assert.Equal(StrandShare * 0.5f / Shells, _candy.Percent, 0.005f);
        _engine.RunUntil(() => !strand.IsAlive() || Time.Now > caught + 20);
        Assert.Equal(9, Time.Now - caught, 0.1f);
        Assert.Equal(StrandShare, Innermost.SegmentMesh!.Percent, 0.0001f);
        Assert.Equal(StrandShare / Shells, _candy.Percent, 0.0001f);

        // The shell is not full, so the catching volume keeps its smallest size.
        _engine.Step();
        Assert.False(Innermost.IsCompleted);
        Assert.Equal(_candy.MinUnitScale, _candy.Collider.Transform.localScale.x);
    }

    [Fact]
    public void A_tap_on_spin_blows_a_puff_of_three_strands_and_the_spinner_then_rests()
    {
        var made = 0;
        _spinner.OnCreateUnit += _ => made++;
        _engine.Advance(10);
        Assert.Equal(0, made);

        TPKMObjectRegistry.GetByID("spin")!.GetComponent<Button>()!.Click();
        _engine.Advance(2);
        Assert.Equal(3, made);
        _engine.Advance(20);
        Assert.Equal(3, made);

        // Two taps in quick succession owe six.
        var spin = TPKMObjectRegistry.GetByID("spin")!.GetComponent<Button>()!;
        spin.Click();
        spin.Click();
        _engine.Advance(5);
        Assert.Equal(9, made);
    }

    [Fact]
    public void Fill_moves_outward_shell_by_shell_and_once_the_outermost_is_full_further_strands_add_nothing()
    {
        _candy.EntadSpeed = 1800;
        (_spinner.MinSpawningInterval, _spinner.MaxSpawningInterval) = (0.25f, 0.25f);
        _spinner.Initialize();
        _engine.RunUntil(() =>
        {
            // A shell takes fill only once every band of the shell inside it is full.
            for (var i = 0; i < Shells - 1; i++)
            {
                if (_candy.Units[i].SegmentMesh!.Percent > 0)
                    Assert.True(_candy.Units[i + 1].SegmentMesh!.Percent > 0.999f, $"shell {i} fills before shell {i + 1}");
            }

            return _candy.Percent >= 1 || Time.Now > 300;
        });

        // The outer shells learn that they are full when they are next updated.
        _engine.Step();
        Assert.All(_candy.Units, unit => Assert.True(unit.IsCompleted));
        Assert.True(_bound.Count >= Shells);

        var caught = _bound.Count;
        _engine.Advance(5);
        Assert.True(_bound.Count > caught);
        Assert.Equal(1, _candy.Percent);
        Assert.Equal(_candy.MaxUnitScale, _candy.Collider!.Transform.localScale.x);
    }
}

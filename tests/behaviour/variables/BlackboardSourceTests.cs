/*
 * Checks handles whose value comes from a variable on a blackboard. The constructor fills one
 * blackboard with an int, a vector, a transform and a scope; each test points a source at one of
 * these through _holder.At, makes a handle ready and compares what the handle and the blackboard
 * see. Covered are announcements, conversions, members of a vector, bad references, and picking a
 * blackboard or logic unit from the node that a variable names.
 */
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class BlackboardSourceTests : VariableTest
{
    private readonly BoardHolder _holder;

    public BlackboardSourceTests() => _holder = Hold(board =>
    {
        board.Add("count", VRef.Basic.Int(3));
        board.Add("place", VRef.Basic.Vector3(new Vector3(1, 2, 3)));
        board.Add("target", VRef.Basic.Transform(Owner.Transform));
        board.AddScope("cow", scope => scope.Add("age", VRef.Basic.Int(2)));
    });

    private Blackboard Board => _holder.Blackboard;

    [Fact]
    public void Own_writes_are_announced_once_and_those_of_others_twice()
    {
        // The last variable is cow/age, as those of scopes come after the blackboard's own; here
        // it is referred to by id and not by path.
        var age = Ready(new IntRef(new BlackboardIntRefType { refInfo = _holder.At(Board.AllVariableInfos[^1].Id) }));
        var heard = Announcements(age);

        age.Value = 4;
        age.Value = 4;
        Board.Set("cow/age", 5);
        Board.Set("count", 6);
        Hold(board => board.AddScope("cow", scope => scope.Add("age", new IntRef()))).Blackboard.Set("cow/age", 7);

        // The first write gives one 4, and writing 4 again gives nothing. The 5 set through the
        // blackboard is announced twice. Neither "count" nor the variable of the same path on
        // another blackboard is heard.
        Assert.Equal([4, 5, 5], heard);
    }

    [Fact]
    public void A_stored_conversion_works_both_ways_without_allocating()
    {
        var source = new BlackboardFloatRefType { refInfo = _holder.At("count"), convInfo = Conversion<int, float>() };
        var count = Ready(new FloatRef(source));
        Assert.Equal(3f, count.Value);

        // The int drops the fraction, so 7.9 is stored as 7 and not as 8.
        count.Value = 7.9f;

        Assert.Equal(7, Board.Get<int>("count"));
        Assert.Equal(0, Allocations.Of(() => count.Value += 1.5f));
    }

    /// <summary>
    /// A transform can be turned into a vector but not the other way round, so the transform must
    /// stay at zero.
    /// </summary>
    [Fact]
    public void A_one_way_conversion_logs_a_write_and_drops_it()
    {
        var source = new BlackboardVector3RefType { refInfo = _holder.At("target"), convInfo = Conversion<Transform, Vector3>() };
        Ready(new Vector3Ref(source)).Value = Vector3.One;

        Assert.Equal(Vector3.Zero, Owner.Transform.position);
        Assert.Contains($"当前黑板变量无法把{typeof(Vector3)}转换为{typeof(Transform)}", Assert.Single(Host.Failures).Message);
    }

    /// <summary>
    /// The handle changes y from 2 to 7 and sets the whole vector on the blackboard, which is why
    /// the key "place" is announced, once.
    /// </summary>
    [Fact]
    public void A_member_of_a_vector_is_written_back_through_the_blackboard()
    {
        var keys = new List<string>();
        Board.VariableChanged.AddListener(keys.Add);
        var y = Ready(new FloatRef(
            new BlackboardFloatRefType { refInfo = _holder.At("place"), isEnablePropertyRef = true, propertyName = "y" }));

        y.Value += 5;

        Assert.Equal(new Vector3(1, 7, 3), Board.Get<Vector3>("place"));
        Assert.Equal(["place"], keys);
    }

    [Fact]
    public void A_variable_of_a_derived_kind_fits() =>
        Assert.Same(Owner.Transform, Ready(new ObjectRef(new BlackboardObjectRefType { refInfo = _holder.At("target") })).Value);

    /// <summary>
    /// The three rows are a blank path, a path that finds nothing and a variable of another type.
    /// "count" fails here because the source has no conversion. The handle then reads as 0 and does
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData(" ", "当前变量未设置正确")]
    [InlineData("missing", "根据missing,无法找到目标变量")]
    [InlineData("count", "引用变量类型为：CobaltMarten.IntRef,与目标类型")]
    public void A_bad_reference_leaves_the_handle_invalid(string path, string message)
    {
        var handle = Ready(new FloatRef(new BlackboardFloatRefType { refInfo = _holder.At(path) }));

        Assert.StartsWith(message, ErrorOf(handle));
        Assert.True(handle is { IsValid: false, IsReadOnly: true, Value: 0 });
    }

    /// <summary>
    /// The first row gives index 1 and still gets "first", so First ignores the index. Indexes
    /// start at 0, and -1 finds nothing. ById fails because "second" is a name and not an id.
    /// </summary>
    [Theory]
    [InlineData(BlackboardObjectRefType<Blackboard>.Method.First, 1, "first")]
    [InlineData(BlackboardObjectRefType<Blackboard>.Method.ByIndex, 1, "second")]
    [InlineData(BlackboardObjectRefType<Blackboard>.Method.ByIndex, -1, null)]
    [InlineData(BlackboardObjectRefType<Blackboard>.Method.ByName, 0, "second")]
    [InlineData(BlackboardObjectRefType<Blackboard>.Method.ById, 0, null)]
    public void A_blackboard_is_picked_from_the_node_in_a_variable(
        BlackboardObjectRefType<Blackboard>.Method method, int index, string? expected)
    {
        Hold(node: Owner, name: "first");
        Hold(node: Owner, name: "second");
        var source = new BlackboardObjectBlackboardRefType
        {
            refInfo = _holder.At("target"),
            method = method,
            index = index,
            nameOrId = "second",
        };

        Assert.Equal(expected, Ready(source).GetValue()?.Name);
    }

    [Fact]
    public void A_logic_unit_is_reached_by_variable_by_host_and_by_id()
    {
        var container = Owner.AddComponent<SimpleLogicContainer>();
        IReferenceType[] sources =
        [
            new BlackboardObjectLogicUnitRefType { refInfo = _holder.At("target") },
            new BasicLogicUnitRefType { targetObject = container },
            new WeakLogicUnitReferenceRefType { idRef = container.LogicUnit.Id },
        ];

        Assert.All(sources, source => Assert.Same(container.LogicUnit, Ready(new LogicUnitRef(source)).Value));
    }

    [Theory]
    [InlineData(true, "board")]
    [InlineData(false, "first")]
    public void The_pick_follows_the_variable_unless_it_is_to_be_kept(bool cachesValue, string expected)
    {
        Hold(node: Owner, name: "first");
        var handle = Ready(new BlackboardRef(
            new BlackboardObjectBlackboardRefType { refInfo = _holder.At("target"), cachesValue = cachesValue }));
        // Reading the value here makes the first pick while target still names Owner.
        Assert.Equal("first", handle.Value?.Name);
        var heard = Announcements(handle);

        Board.Set("count", 1);
        Board.Set("target", _holder.Transform);

        // Setting "count" is not announced, and setting "target" is announced once in both cases.
        // With cachesValue set the announced blackboard is that of the new node, "board"; without
        // it, it is still "first".
        Assert.Equal(expected, Assert.Single(heard)?.Name);
    }
}

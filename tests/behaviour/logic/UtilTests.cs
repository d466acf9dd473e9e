/*
 * Pins down the text helpers for ids, names, node paths and display names, and what disposing a
 * nesting instruction does to its children. Most facts call a helper and compare its result with a
 * literal. The last one also relies on two small instruction classes declared at the end.
 */
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class UtilTests : LogicTest
{
    [Fact]
    public void Ids_are_a_prefix_and_eight_digits_that_step_by_an_odd_constant()
    {
        var (first, second) = (Util.GenerateId("temp"), Util.GenerateId("temp"));

        Assert.Matches("^temp[0-9a-f]{8}$", first);
        // The slice drops the four letters of "temp". Unchecked subtraction lets the step hold
        // even when the second number has wrapped past 0xFFFFFFFF.
        Assert.Equal(0x0100002Bu, unchecked(Convert.ToUInt32(second[4..], 16) - Convert.ToUInt32(first[4..], 16)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.GenerateId(new string('p', 249)));
    }

    [Theory]
    [InlineData("cow 1_a", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("a`b", false)]
    [InlineData("a/b", false)]
    [InlineData("a|b", false)]
    [InlineData("a*b", false)]
    [InlineData("a:b", false)]
    [InlineData("a;b", false)]
    [InlineData("a?b", false)]
    [InlineData("a\\b", false)]
    public void Names_refuse_blanks_and_eight_characters(string name, bool valid) => Assert.Equal(valid, Util.ValidateName(name));

    [Fact]
    public void A_path_runs_from_the_top_node_down()
    {
        var leaf = new SceneNode("leaf", Owner.Transform);

        Assert.Equal("stage/actor/leaf", leaf.GetHierarchyPath());
        Assert.Equal("stage/actor/leaf", leaf.Transform.GetHierarchyPath());
        Assert.Throws<ArgumentNullException>("go", () => ((SceneNode)null!).GetHierarchyPath());
    }

    [Fact]
    public void Display_names_drop_every_marker_and_children_go_with_their_nest()
    {
        var nest = new Nest(new Scripted(), new Scripted());

        // Disposing must both empty Children and dispose each former child, so the children have
        // to be reachable by another route afterwards.
        nest.Dispose();

        // Both "IN_" markers go, the inner one too: IN_DropIN_ThenStop becomes DropThenStop.
        Assert.Equal("DropThenStop", new IN_DropIN_ThenStop().GetDisplayName());
        Assert.Equal("NULL", ((Instruction?)null).GetDisplayName());
        Assert.Empty(nest.Children);
        Assert.All(nest.Disposed, child => Assert.Equal(InstructionState.Disposed, child.State));
    }

    private sealed class IN_DropIN_ThenStop : BasicInstruction;

    private sealed class Nest : NestingInstruction
    {
        public Nest(params Instruction[] children)
        {
            _instructions.AddRange(children);
            Disposed = children;
        }

        /// <summary>
        /// Keeps the constructor's own array, which stays filled when the nest clears its list.
        /// </summary>
        public Instruction[] Disposed { get; }
    }
}

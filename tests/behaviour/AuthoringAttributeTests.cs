/*
 * Reads by reflection which marks remain on Marked and on its subclass Derived. Category is absent
 * from both, HideChildField reaches the subclass and PrivateBlackboard does not; the filter by
 * namespace leaves out attributes from elsewhere.
 */
using System.Reflection;

namespace CobaltMarten.Tests;

public sealed class AuthoringAttributeTests
{
    [Fact]
    public void Editor_only_marks_are_left_out_of_the_build_and_only_inherited_marks_reach_a_subclass()
    {
        Assert.Equal([typeof(HideChildFieldAttribute), typeof(PrivateBlackboardAttribute)], MarksOf<Marked>());
        Assert.Equal([typeof(HideChildFieldAttribute)], MarksOf<Derived>());
    }

    private static IEnumerable<Type> MarksOf<T>() =>
        typeof(T).GetCustomAttributes().Select(mark => mark.GetType()).Where(type => type.Namespace == nameof(CobaltMarten));

    [Category("Motion")]
    [HideChildField("randomizer", "result")]
    [PrivateBlackboard]
    private class Marked;

    private sealed class Derived : Marked;
}

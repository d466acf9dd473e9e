/*
 * Tests ILReflectCache, which finds and calls members by name on types of a script domain and
 * remembers what it found. The two nested scene classes are the types looked up, through a shell
 * over this test assembly. Since the cache outlives a single lookup, the order of calls inside a
 * test matters.
 */
namespace ScriptRuntime.Tests;

public sealed class ReflectionCacheTests : ScriptTest
{
    private readonly PlainDomainShell _domain = new(typeof(ReflectionCacheTests).Assembly);

    private ITypeShell Derived => _domain.GetType(typeof(DerivedScene).FullName!)!;

    [Fact]
    public void Members_are_found_up_the_base_types_public_or_not_and_by_their_number_of_parameters()
    {
        var scene = _domain.CreateInstance(typeof(DerivedScene).FullName!)!;

        Assert.Equal("base, none", ILReflectCache.Invoke(Derived, scene, "Greet"));
        Assert.Equal("derived, x", ILReflectCache.Invoke(Derived, scene, "Greet", "x"));
        // Greet without parameters is private in the base class, and plain .NET reflection on the
        // derived type does not return it, so the cache has to walk up the base types itself.
        Assert.Equal(typeof(BaseScene), ILReflectCache.GetMethod(Derived, "Greet", 0)!.DeclaringType);
        Assert.Null(ILReflectCache.GetMethod(Derived, "Greet", 2));
        Assert.Null(ILReflectCache.GetMethod(null, "Greet", 0));
        Assert.Throws<MissingMethodException>(() => ILReflectCache.Invoke(Derived, scene, "Greet", 1, 2));
    }

    [Fact]
    public void A_field_is_remembered_by_its_name_and_two_shells_of_one_type_share_what_was_found()
    {
        var found = ILReflectCache.GetField(Derived, "_count", isStatic: true)!;
        Assert.True(found.IsStatic);
        // The cache answers by name alone, so the field found as static is returned although an
        // instance field is asked for. After ClearAll the same question starts a fresh search and
        // finds nothing.
        Assert.Same(found, ILReflectCache.GetField(_domain.GetType(typeof(DerivedScene).FullName!), "_count", isStatic: false));
        Assert.Null(ILReflectCache.GetProperty(Derived, "Label", isStatic: true));
        Assert.NotNull(ILReflectCache.GetProperty(Derived, "Label", isStatic: false));

        ILReflectCache.ClearAll();
        Assert.Null(ILReflectCache.GetField(Derived, "_count", isStatic: false));
    }

    [Fact]
    public void Errors_of_the_invoked_method_reach_the_caller_unwrapped()
    {
        var scene = _domain.CreateInstance(typeof(DerivedScene).FullName!)!;

        // Reflection normally wraps such an error in a TargetInvocationException; Assert.Throws
        // accepts only the exact type, so a wrapper would fail here.
        Assert.Equal("thrown", Assert.Throws<InvalidOperationException>(() => ILReflectCache.Invoke(Derived, scene, "Fail")).Message);
    }

    internal class BaseScene
    {
        private static int _count = 1;

        protected string Label => $"base {_count}";

        private string Greet() => "base, none";
    }

    internal sealed class DerivedScene : BaseScene
    {
        private static void Fail() => throw new InvalidOperationException("thrown");

        private string Greet(string name) => $"derived, {name}";
    }
}

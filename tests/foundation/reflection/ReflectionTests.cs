using System.Reflection;

namespace Lumwick.Zorv.Tests;

public class ReflectionTests : HostedTest
{
    private interface IPlugin;

    [Fact]
    public void Private_members_of_base_types_are_reached_by_name()
    {
        var subject = new Plain().Reflection();

        subject.SetFieldValue("_count", 5);

        Assert.Equal(7, subject.Invoke<int>("Add", 2));
        Assert.Equal("5x", subject.Invoke<string>("Add", "x"));
        Assert.Throws<AmbiguousMatchException>(() => subject.Invoke("Add", [null]));
        Assert.Throws<OverflowException>(() => subject.Invoke("Add", int.MaxValue));
        Assert.Null(typeof(Plain).Reflection().Invoke("Add", 2));
        Assert.Equal(0, subject.GetPropertyValue<int>("Missing"));
        Assert.Throws<NullReferenceException>(() => subject.GetFieldValue("Missing", throwExceptionIfNull: true));
    }

    [Fact]
    public void Searches_list_abstract_types_but_create_only_what_they_can()
    {
        Assert.Equal(4, ReflectionUtil.FindSubTypesInTypeAssembly<IPlugin>().Count);
        Assert.Equal(
            [typeof(Plain), typeof(Late)],
            ReflectionUtil.FindSubClassesInTypeAssembly<IPlugin>().Select(plugin => plugin.GetType()));
        Assert.Single(Host.Failures);
        Assert.Equal(typeof(Ease), ReflectionUtil.FindType("Orvu.Foundation", "Lumwick.Zorv.Ease"));
        Assert.Null(ReflectionUtil.SearchType("System.String", ReflectionUtil.CommonAsmExceptions));
    }

    [Fact]
    public void Types_sort_and_replace_by_their_own_attributes()
    {
        Type[] types = [typeof(Late), typeof(Plain), typeof(Needy), typeof(Base)];

        Assert.Equal(
            [typeof(Base), typeof(Plain), typeof(Needy), typeof(Late)],
            ZorvExecutionOrderUtil.SortItemsByExecutionOrder(types));
        Assert.Equal([typeof(Late), typeof(Plain)], ZorvExecutionOrderUtil.RemoveItemsByAttribute(types));
    }

    [ZorvExecutionOrder(-10)]
    [ZorvExecutionRemoveOther("Lumwick.Zorv.Tests.ReflectionTests+Needy")]
    private abstract class Base : IPlugin
    {
        private int _count = 1;

        private int Add(int amount) => checked(_count + amount);

        private string Add(string text) => _count + text;
    }

    private sealed class Plain : Base;

    [ZorvExecutionOrder(2_000_000)]
    [ZorvExecutionRemoveOther("Lumwick.Zorv.Tests.ReflectionTests+Base")]
    private sealed class Late : IPlugin;

    private sealed record Needy(int Argument) : IPlugin;
}

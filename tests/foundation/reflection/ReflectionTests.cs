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
    public void A_type_reaches_its_static_members_and_an_object_only_the_private_properties_of_its_own_type()
    {
        var type = typeof(Base).Reflection();

        type.SetFieldValue("_shared", "set");
        Assert.Equal("set", type.GetFieldValue<string>("_shared"));
        Assert.Equal("set!", type.Invoke<string>("Shout", "!"));
        Assert.Null(type.GetFieldValue("_count"));
        Assert.Equal(0, new Plain().Reflection().GetFieldValue<int>("_nothing"));
        Assert.Throws<NullReferenceException>(() => new Plain().Reflection().GetFieldValue<int>("_nothing", true));
        Assert.Throws<NullReferenceException>(() => new Plain().Reflection().GetFieldValue<int>("_missing", true));
        Assert.Null(new Plain().Reflection().GetPropertyValue("Secret"));
        Assert.Equal(1, new Late().Reflection().GetPropertyValue<int>("Secret"));
        Assert.Throws<NullReferenceException>(() => ((object?)null)!.Reflection().Invoke("Add"));
    }

    [Fact]
    public void An_assembly_whose_types_cannot_be_listed_is_logged_once_and_skipped()
    {
        Assembly[] assemblies = [new BrokenAssembly(), typeof(Ease).Assembly];

        Assert.Contains(typeof(Ease), ReflectionUtil.GetTypes(assemblies));
        Assert.Equal(typeof(Ease), ReflectionUtil.FindType(assemblies, "Lumwick.Zorv.Ease"));

        Assert.Single(Logged, line => line == $"无法加载程序集内的类： {BrokenAssembly.Name}");
        Assert.IsType<ReflectionTypeLoadException>(Assert.Single(Host.Failures).Exception);

        // A search with patterns lists the types itself, and lets the failure through.
        Assert.Throws<ReflectionTypeLoadException>(() => ReflectionUtil.FindSubTypesInAssemblies<IPlugin>(assemblies, []));
    }

    [Theory]
    [InlineData(typeof(sbyte), true)]
    [InlineData(typeof(ulong), true)]
    [InlineData(typeof(float), true)]
    [InlineData(typeof(decimal), true)]
    [InlineData(typeof(bool), false)]
    [InlineData(typeof(char), false)]
    [InlineData(typeof(string), false)]
    [InlineData(typeof(DateTime), false)]
    [InlineData(typeof(DayOfWeek), false)]
    [InlineData(typeof(int?), false)]
    public void Only_the_numeric_primitives_are_numbers(Type type, bool isNumber) =>
        Assert.Equal(isNumber, ReflectionUtil.IsNumber(type));

    [Fact]
    public void Searches_list_abstract_types_but_create_only_what_they_can()
    {
        Assert.Equal(4, ReflectionUtil.FindSubTypesInTypeAssembly<IPlugin>().Count);
        Assert.Equal(
            [typeof(Plain), typeof(Late)],
            ReflectionUtil.FindSubClassesInTypeAssembly<IPlugin>().Select(plugin => plugin.GetType()));
        Assert.Single(Host.Failures);
        Assert.Equal(typeof(PathHelper), ReflectionUtil.FindType("Orvu.Foundation", "Lumwick.Zorv.PathHelper"));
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

    [Fact]
    public void A_type_may_replace_itself_and_an_empty_list_stays_empty()
    {
        Assert.Equal([typeof(Plain)], ZorvExecutionOrderUtil.RemoveItemsByAttribute([typeof(Hermit), typeof(Plain)]));
        Assert.Empty(ZorvExecutionOrderUtil.RemoveItemsByAttribute([]));
        Assert.Empty(ZorvExecutionOrderUtil.SortItemsByExecutionOrder([]));
        Assert.Contains("removing:Lumwick.Zorv.Tests.ReflectionTests+Hermit", Logged);
    }

    [ZorvExecutionOrder(-10)]
    [ZorvExecutionRemoveOther("Lumwick.Zorv.Tests.ReflectionTests+Needy")]
    private abstract class Base : IPlugin
    {
        private static string _shared = "";
        private readonly int _count = 1;
        private readonly object? _nothing = null;

        private int Secret => _nothing is null ? _count : 0;

        private static string Shout(string end) => _shared + end;

        private int Add(int amount) => checked(_count + amount);

        private string Add(string text) => _count + text;
    }

    private sealed class Plain : Base;

    [ZorvExecutionOrder(2_000_000)]
    [ZorvExecutionRemoveOther("Lumwick.Zorv.Tests.ReflectionTests+Base")]
    private sealed class Late : IPlugin
    {
        private int Secret => 1;
    }

    private sealed record Needy(int Argument) : IPlugin;

    [ZorvExecutionRemoveOther("Lumwick.Zorv.Tests.ReflectionTests+Hermit")]
    private sealed class Hermit;

    private sealed class BrokenAssembly : Assembly
    {
        public const string Name = "Broken, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

        public override string FullName => Name;

        public override AssemblyName GetName() => new(Name);

        public override Type[] GetTypes() => throw new ReflectionTypeLoadException([], []);
    }
}

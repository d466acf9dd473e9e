namespace Lumwick.Zorv.Tests;

public class ContainerTests : HostedTest
{
    private readonly Atomioc _container = new();

    private interface IPet;

    [Fact]
    public void Rules_choose_the_implementation_and_how_many_instances_there_are()
    {
        _container.Set<IPet>().To<Cat>();
        _container.Set<IPet>("only").FromCustomConstructor(rule => new Fish(rule.Name)).AsSingleton();

        Assert.NotSame(Assert.IsType<Cat>(_container.Resolve<IPet>()), _container.Resolve<IPet>());
        Assert.Same(_container.Resolve<IPet>("only"), _container.Resolve(typeof(IPet), "only"));
        Assert.Equal(new Fish("only"), _container.Resolve<IPet>("only"));
    }

    [Fact]
    public void Rules_that_cannot_work_are_refused()
    {
        var rule = _container.Set<IPet>().To<Cat>();

        Assert.Throws<InvalidOperationException>(() => _container.Set<IPet>());
        Assert.Throws<InvalidOperationException>(() => rule.To<Cat>());
        Assert.Contains("To类型", Assert.Throws<NotSupportedException>(() => rule.Complex().To<object>()).Message);
        Assert.Contains("既无法创建单例", Assert.Throws<NotSupportedException>(() => rule.HardReset().AsItIs()).Message);
        Assert.Contains("单例实例", Assert.Throws<NotSupportedException>(() => rule.ToSingleInstance("no pet")).Message);
    }

    [Fact]
    public void A_child_asks_its_living_parent_and_makes_automatic_rules_only_for_itself()
    {
        _container.Set<IPet>().To<Cat>();
        var child = _container.CreateChild();
        Assert.NotNull(child.Resolve<IPet>());
        Assert.Null(child.Resolve<Cat>());

        child.autoRules = true;
        Assert.NotNull(child.Resolve<Cat>());
        Assert.Null(_container.Get<Cat>());

        _container.Dispose();
        Assert.Null(child.Resolve<IPet>());
        Assert.StartsWith("抽象类或接口", Assert.Single(Host.Failures).Message);
    }

    private sealed class Cat : IPet;

    private sealed record Fish(string? Name) : IPet;
}

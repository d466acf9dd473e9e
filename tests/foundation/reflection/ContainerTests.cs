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

    [Fact]
    public void Settings_are_made_once_unless_the_rule_is_complex_or_reset()
    {
        var rule = _container.Set<IPet>().To<Cat>().AsSingleton();
        var first = rule.Resolve();

        Assert.Throws<InvalidOperationException>(() => rule.AsSingleton());
        Assert.Throws<InvalidOperationException>(() => rule.To<Dog>());
        Assert.Same(first, rule.Complex().To<Dog>().Resolve());

        rule.HardReset().To<Dog>();
        Assert.NotSame(Assert.IsType<Dog>(rule.Resolve()), rule.Resolve());
        Assert.Throws<InvalidOperationException>(() => rule.ToSingleInstance(new Cat()));

        var replacement = _container.Set<IPet>(overwrite: true);
        Assert.Same(replacement, _container.Get<IPet>());
        Assert.Throws<NotSupportedException>(() => replacement.AsItIs());
    }

    [Fact]
    public void A_rule_of_the_untyped_kind_cannot_be_taken_as_a_typed_one()
    {
        _container.Set(typeof(Cat)).AsItIs();

        Assert.IsType<Cat>(_container.Resolve(typeof(Cat)));
        Assert.Throws<InvalidCastException>(() => _container.Resolve<Cat>());
        Assert.Throws<InvalidCastException>(() => _container.Get<Cat>());
    }

    [Fact]
    public void A_held_instance_of_another_type_is_accepted_only_through_a_type_resolver()
    {
        var stranger = new Stranger();
        Assert.Throws<NotSupportedException>(() => _container.Set<IPet>().ToSingleInstance(stranger));

        var resolver = new StrangerResolver();
        Atomioc.AddTypeResolver(resolver);
        Assert.Same(stranger, _container.Set(typeof(IPet), "disguised").ToSingleInstance(stranger).Resolve());

        Atomioc.RemoveTypeResolver(resolver);
        Assert.Throws<NotSupportedException>(() => _container.Set<IPet>("removed").ToSingleInstance(stranger));

        // A resolver that is never removed ends with the engine, so that it cannot hold a sub-app's code.
        Atomioc.AddTypeResolver(resolver);
        Host.Dispose();
        using var next = new HeadlessHost();
        Assert.Throws<NotSupportedException>(() => new Atomioc().Set<IPet>().ToSingleInstance(stranger));
    }

    [Fact]
    public void A_singleton_is_built_once_even_by_racing_threads_and_at_once_when_not_lazy()
    {
        var built = 0;
        var rule = _container.Set<IPet>().FromCustomConstructor(_ =>
        {
            Interlocked.Increment(ref built);
            Thread.Yield();
            return new Cat();
        }).AsSingleton();

        var instances = new IPet?[8];
        Parallel.For(0, instances.Length, i => instances[i] = rule.Resolve());

        Assert.Equal(1, built);
        Assert.All(instances, instance => Assert.Same(instances[0], instance));
        _container.Set<IPet>("eager").FromCustomConstructor(_ => new Fish($"{++built}")).AsSingleton(stopBeingLazy: true);
        Assert.Equal(2, built);
    }

    [Fact]
    public void Value_types_and_types_without_a_public_empty_constructor_get_no_automatic_rule()
    {
        _container.autoRules = true;

        Assert.Null(_container.Resolve<DateTime?>());
        Assert.Null(_container.Resolve<Fish>());
        Assert.Null(_container.Resolve(typeof(Point)));
        Assert.All(Host.Failures, failure => Assert.StartsWith("没有公开无参构造器的类无法自动创建规则：", failure.Message));
        Assert.Equal(3, Host.Failures.Count);
    }

    [Fact]
    public void A_container_cannot_become_its_own_ancestor()
    {
        var child = _container.CreateChild();
        var grandchild = child.CreateChild();

        Assert.Throws<ArgumentException>(() => _container.SetParent(grandchild));
        Assert.Throws<ArgumentException>(() => _container.SetParent(_container));
        Assert.Null(_container.Resolve<IPet>());

        var disposed = new Atomioc();
        disposed.Dispose();
        grandchild.SetParent(disposed);
        _container.Set<IPet>().To<Cat>();
        Assert.NotNull(grandchild.Resolve<IPet>());
    }

    private sealed class Cat : IPet;

    private sealed class Dog : IPet;

    private sealed class Stranger;

    private readonly struct Point
    {
        public Point() => X = 1;

        public int X { get; }
    }

    private sealed class StrangerResolver : IAtomiocTypeResolver
    {
        public Type? ResolveInstance(object obj) => obj is Stranger ? typeof(Cat) : null;
    }

    private sealed record Fish(string? Name) : IPet;
}

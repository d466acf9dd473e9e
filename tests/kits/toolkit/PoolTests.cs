/*
 * Checks that pools hand recycled objects out again and that a scene singleton stays the same one.
 * A pool counts what it has made, what is out and what is waiting; Get and Recycle move an object
 * between the last two, and each runs its hook.
 */
using Common;
using Main;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class PoolTests : KitTest
{
    [Fact]
    public void A_pool_reuses_what_it_gets_back_and_counts_what_it_made()
    {
        var hooks = new List<string>();
        var pool = new Pool<List<int>>(_ => hooks.Add("get"), _ => hooks.Add("recycle"));

        var first = pool.Get();
        Assert.Equal((1, 1, 0), (pool.count, pool.activeCount, pool.inactiveCount));
        pool.Recycle(first);
        Assert.Equal((1, 0, 1), (pool.count, pool.activeCount, pool.inactiveCount));
        Assert.Same(first, pool.Get());
        Assert.Equal(1, pool.count);
        Assert.Equal(["get", "recycle", "get"], hooks);

        // The object has to be back first, so that Clear starts from one waiting and none in use.
        pool.Recycle(first);
        pool.Clear();
        Assert.Equal((0, 0, 0), (pool.count, pool.activeCount, pool.inactiveCount));
    }

    [Fact]
    public void Recycling_the_top_element_again_fails_and_changes_nothing()
    {
        var recycled = 0;
        var pool = new Pool<object>(actionOnRecycle: _ => recycled++);
        var (a, b) = (pool.Get(), pool.Get());
        pool.Recycle(a);

        var failure = Assert.Throws<InvalidOperationException>(() => pool.Recycle(a));
        Assert.Equal("Internal error. Trying to destroy object that is already released to pool.", failure.Message);
        // The refused call must not have run the hook again, so it still stands at one.
        Assert.Equal((1, 1), (recycled, pool.inactiveCount));

        // Only the top is compared.
        pool.Recycle(b);
        // Now b is on top, so a goes in: the entries are a, b, a.
        pool.Recycle(a);
        Assert.Equal(3, pool.inactiveCount);
    }

    [Fact]
    public void The_shared_list_pool_gives_back_the_same_list_empty()
    {
        var list = Common.ListPool<string>.Get();
        list.Add("x");
        Common.ListPool<string>.Recycle(list);

        var again = Common.ListPool<string>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        // The first list is still out, so the pool has to make another.
        Assert.NotSame(again, Common.ListPool<string>.Get());
    }

    [Fact]
    public void A_scene_singleton_is_found_or_made_once_and_survives_scene_loads()
    {
        var made = Probe.Instance;
        Assert.Equal("[Lumwick.Orvu.Kits.Tests.PoolTests+Probe]", made.Node.Name);
        Assert.Same(made, Probe.Instance);
        Assert.Single(Scenes.FindComponents<Probe>());

        var second = new SceneNode("second").AddComponent<Probe>();
        Scenes.Load(new SceneSource("next", _ => []));
        Host.Step();
        Assert.Same(made, Probe.Instance);
        Assert.True(second.IsAlive());

        // Destroyed at once, without waiting for a frame, so the next read of Instance must look
        // again; it takes the Probe that exists rather than making a third.
        made.Node.DestroyNow();
        Assert.Same(second, Probe.Instance);
    }

    private sealed class Probe : SceneSingleton<Probe>;
}

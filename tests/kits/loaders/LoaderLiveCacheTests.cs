/*
 * Checks the named pools that keep loaded objects alive between loads. Both tests get a pool by
 * name and work on it directly, without a loader. Destroyed textures are looked at only after a
 * host step.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class LoaderLiveCacheTests : KitTest
{
    [Fact]
    public void A_pool_replaces_and_destroys_what_it_holds_and_refuses_changes_once_disposed()
    {
        var pool = LoaderLiveCache.GetPool("pictures");
        Assert.Same(pool, LoaderLiveCache.GetPool("pictures"));
        var (old, replacement) = (new Texture2D(1, 1), new Texture2D(1, 1));

        pool.Add("a.png", old);
        pool.Add("a.png", replacement);
        Host.Step();
        Assert.True(old.IsDestroyed);
        Assert.Same(replacement, pool.Get("a.png"));
        Assert.False(pool.Has(" "));
        Assert.Null(pool.Get("b.png"));

        LoaderLiveCache.DisposePool(pool);
        Host.Step();
        Assert.True(replacement.IsDestroyed);
        // Disposal destroys the objects but leaves the entries, so Has still answers true for a
        // texture that is gone.
        Assert.True(pool.Has("a.png"));
        Assert.Throws<ObjectDisposedException>(() => pool.Add("b.png", new Texture2D(1, 1)));
        Assert.Throws<ObjectDisposedException>(() => pool.Destroy("a.png"));
        // Disposal also frees the name, so asking for it again makes a new, usable pool.
        Assert.NotSame(pool, LoaderLiveCache.GetPool("pictures"));
    }

    [Fact]
    public void Blank_names_and_missing_objects_are_refused_by_name()
    {
        var pool = LoaderLiveCache.GetPool("checks");
        Assert.Throws<ArgumentNullException>("name", () => LoaderLiveCache.GetPool(" "));
        Assert.Throws<ArgumentNullException>("url", () => pool.Add("", new Texture2D(1, 1)));
        Assert.Throws<ArgumentNullException>("obj", () => pool.Add("x", null!));
        Assert.Throws<ArgumentNullException>("url", () => pool.Destroy(""));
        // An unknown name is accepted without an exception; a blank one is refused.
        pool.Destroy("never stored");
    }
}

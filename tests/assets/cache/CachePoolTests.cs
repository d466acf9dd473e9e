/*
 * Checks where a cache pool puts its files, when it drops them and when it starts over. The tests
 * read through the caching service, then look at IsCached or at the files themselves. Restart
 * makes the pools read their metadata from disk again, so it has to come between damaging that
 * metadata and checking the outcome.
 */
namespace Lumwick.Orvu.Assets.Tests;

public sealed class CachePoolTests : CacheFixture
{
    /// <summary>
    /// The file name is the SHA-1 of the custom key abc, filed under its first two digits; the
    /// extension ignores the query and the dot in dir.d.
    /// </summary>
    [Theory]
    [InlineData("http://host/dir.d/a.png?v=1.2", ".png")]
    [InlineData("http://host/dir.d/a", "")]
    [InlineData("plain/a.ogg", ".ogg")]
    public void A_file_is_named_by_the_hash_of_its_key_and_the_extension_of_its_address(string url, string extension) =>
        Assert.Equal(
            $"{Paths.Temporary}/cachefiles/a_b/objects/a9/a9993e364706816aba3e25717850c26c9cd0d89d{extension}",
            OrvuCaching.GetCachePath(url, "a b", customKey: "abc"));

    [Fact]
    public void A_full_pool_loses_its_least_recently_used_file_a_minute_after_the_start()
    {
        var pool = OrvuCaching.GetPool("small");
        pool.MaxCapacityInMB = 1;
        // Three files of 500,000 bytes exceed the capacity of 1 MB, so one has to go, and the
        // remaining 1,000,000 bytes fit.
        var items = "abc".Select(name => pool.GetCacheItem(Server.Publish($"{name}", new byte[500_000]))).ToList();
        // The opens are an hour apart, so items 1, 2 and 0 were last used at hours 2, 3 and 4;
        // item 1 is the oldest, although item 0 was opened first.
        foreach (var index in new[] { 0, 1, 2, 0 })
        {
            Host.Clock.Advance(TimeSpan.FromHours(1));
            Host.Run(items[index].OpenRead(), delta: 0).Dispose();
        }

        Restart();
        Host.Advance(60.1, delta: 0.25);
        Host.RunUntil(() => Logged("CleanAllPool").Any());

        Assert.Equal([true, false, true], items.Select(item => item.IsCached));
        Assert.False(File.Exists(items[1].FilePath + ".meta"));
    }

    [Fact]
    public void A_new_pool_checksum_empties_the_pool()
    {
        var item = OrvuCaching.GetPool("p", "one").GetCacheItem(Url);
        Read(item);
        Restart();
        // The checksum is compared without regard to case, so ONE keeps what was stored under one.
        OrvuCaching.GetPool("p", "ONE");
        Assert.True(item.IsCached);

        OrvuCaching.GetPool("p", "two");

        Assert.False(item.IsCached);
        Assert.Equal(
            """{"checksum":"two","capacity":1000,"expire":2592000000,"version":0}""" + "\n",
            File.ReadAllText(OrvuCaching.GetPoolPath("p") + "/p.meta"));
    }

    /// <summary>
    /// The number in the log entry differs with the damage: 1 for blank text, 2 for JSON cut short,
    /// 3 for a root that is not an object.
    /// </summary>
    [Theory]
    [InlineData(" ", 1)]
    [InlineData("{\"capacity\":", 2)]
    [InlineData("[1]", 3)]
    public void Damaged_metadata_resets_the_pool(string text, int stage)
    {
        Read(OrvuCaching.GetCacheFile(Url));
        File.WriteAllText(OrvuCaching.GetPoolPath(null) + "/default.meta", text);
        Restart();

        Assert.False(OrvuCaching.GetCacheFile(Url).IsCached);
        Assert.Single(Logged($"无法解析metadata{stage}, poolName:default"));
    }

    [Theory]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../../x")]
    public void A_name_that_leads_out_of_the_pool_touches_no_file(string name)
    {
        Read(OrvuCaching.GetCacheFile(Url));
        var before = Directory.GetFileSystemEntries(Folder, "*", SearchOption.AllDirectories);

        Assert.Throws<ArgumentException>(() => OrvuCaching.GetPool(name));
        Assert.Equal(before, Directory.GetFileSystemEntries(Folder, "*", SearchOption.AllDirectories));
    }
}
